using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The page objects a level shows over the play: the first-play instruction page, the pre-result page
/// (level won), the pre-failure page (player dead) and the pause page. Their own behaviour is attached
/// by the results pages; here they show.
/// </summary>
public sealed class LevelPages
{
    public SceneObject Canvas = null!;
    public SceneObject? Instruction;
    public SceneObject PreComplete = null!, PreFailure = null!, Pause = null!;
    public UiButton? ContinueButton;

    public static LevelPages Build(Engine e, bool instructionPage)
    {
        var p = new LevelPages();
        var canvas = p.Canvas = UiKit.Canvas(e, "Pages", order: 10);

        if (instructionPage)
        {
            var page = p.Instruction = UiKit.Page(canvas, "InstructionPage", active: false);
            UiKit.Backdrop(page, "Backdrop", new ColorRgba(10, 12, 16, 220));
            UiKit.Label(page, "Title", "HOW TO SURVIVE", new Vector2(0, -230), new Vector2(900, 80), 56, color: UiTheme.Accent);
            // The keys named are the ones bound now, read each time the page shows.
            var lines = new[]
            {
                "MOVE  {MoveForward} {MoveLeft} {MoveBack} {MoveRight}        LOOK  MOUSE",
                "FIRE  {Fire}    AIM  {Aim}",
                "RELOAD  {Reload}    GRENADE  {Grenade}    SPRINT  {Sprint}",
                "CROUCH  {Crouch}    JUMP  {Jump}    LEAN  {LeanLeft} / {LeanRight}",
                "VIEW  {CameraToggle}    PAUSE  ESC",
            };
            for (int i = 0; i < lines.Length; i++)
                BindingPrompt.On(UiKit.Label(page, "Line" + i, lines[i], new Vector2(0, -120 + i * 50), new Vector2(1000, 44), 30), lines[i], upper: true);
            UiKit.Label(page, "Goal", "Kill every zombie to clear the level.", new Vector2(0, 150), new Vector2(900, 40), 26, color: UiTheme.TextDim);
            p.ContinueButton = UiKit.Button(page, "touchToContinue", "CONTINUE", new Vector2(0, 240), new Vector2(320, 80), "touchToContinue", () => { });
            p.ContinueButton.Shortcut = Key.Enter;
        }

        p.PreComplete = UiKit.Page(canvas, "PreComplete", active: false);
        Banner(p.PreComplete, "LEVEL CLEARED", UiTheme.Good);
        p.PreFailure = UiKit.Page(canvas, "prefailPage", active: false);
        UiKit.Backdrop(p.PreFailure, "Blood", new ColorRgba(90, 0, 0, 120)).Get<UiImage>()!.BlocksPointer = false;
        Banner(p.PreFailure, "YOU DIED", UiTheme.Accent);

        // Its buttons come with the result pages.
        var pause = p.Pause = UiKit.Page(canvas, "pausePage", active: false);
        UiKit.Backdrop(pause, "Backdrop");
        return p;
    }

    public void Bind(GameManager manager)
    {
        ContinueButton?.Bind("touchToContinue", manager.touchToContinue);
    }

    private static void Banner(SceneObject page, string text, ColorRgba color)
    {
        var band = UiKit.Panel(page, "Band", new ColorRgba(0, 0, 0, 170), new Vector2(0, -60), new Vector2(1280, 130), shape: ImageShape.Rect);
        band.Get<UiImage>()!.BlocksPointer = false;
        UiKit.Label(band, "Text", text, Vector2.Zero, new Vector2(1200, 120), 80, color: color);
    }
}
