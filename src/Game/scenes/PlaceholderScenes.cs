/*
 * Registers plain pages for the launch, start, menu, level and survival scene names that have no
 * builder yet. Register looks at each name and, where it is free, binds it to Simple or BuildMenu,
 * which run only when the scene is built. The pages form a path: launch moves on to the start
 * scene by itself after 2 seconds, the start button opens the menu, and the level and survival
 * pages lead back to the menu.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>Stand-in pages for screens whose real scenes are not built yet.</summary>
public static class PlaceholderScenes
{
    /// <summary>
    /// A name that is already registered is left alone, so the real builders must be registered
    /// before this runs for their scenes to be the ones kept.
    /// </summary>
    public static void Register(SceneRegistry scenes)
    {
        if (!scenes.Contains(SceneNames.Launch)) scenes.Register(SceneNames.Launch, s => Simple(s, "ZOMBIE SIEGE", "Loading...", SceneNames.StartScene, 2f));
        if (!scenes.Contains(SceneNames.StartScene)) scenes.Register(SceneNames.StartScene, s => Simple(s, "ZOMBIE SIEGE", "Start", SceneNames.Menu, -1f));
        if (!scenes.Contains(SceneNames.Menu)) scenes.Register(SceneNames.Menu, BuildMenu);
        // Level scenes not built yet stand as a page that leads back to the menu.
        for (int n = 1; n <= SceneNames.CareerLevels; n++)
        {
            // Declared inside the loop, so each page's callback keeps its own name; a callback
            // that read n would see the value left after the loop.
            var name = SceneNames.Level(n);
            if (!scenes.Contains(name)) scenes.Register(name, s => Simple(s, name.ToUpperInvariant(), "Menu", SceneNames.Menu, -1f));
        }
        if (!scenes.Contains(SceneNames.Survival)) scenes.Register(SceneNames.Survival, s => Simple(s, "SURVIVAL", "Menu", SceneNames.Menu, -1f));
    }

    private static void Simple(Scene scene, string title, string action, string next, float autoAfter)
    {
        var e = scene.Engine;
        var canvas = UiKit.Canvas(e, "Canvas");
        UiKit.Backdrop(canvas, "Background", new ColorRgba(18, 20, 26));
        UiKit.Label(canvas, "Title", title, new Vector2(0, -120), new Vector2(900, 120), 84, color: UiTheme.Accent);
        // A positive autoAfter gives a status text and a timed move to the next scene; zero or
        // less, such as the -1 passed above, gives a button with the same text instead.
        if (autoAfter > 0)
        {
            UiKit.Label(canvas, "Status", action, new Vector2(0, 60), new Vector2(600, 60), 32);
            canvas.Add(new AutoAdvance { Next = next, After = autoAfter });
        }
        else
        {
            UiKit.Button(canvas, "Start_Btn", action, new Vector2(0, 80), new Vector2(320, 90), "StartBtn", () => e.LoadScene(next));
        }
    }

    private static void BuildMenu(Scene scene)
    {
        var e = scene.Engine;
        var canvas = UiKit.Canvas(e, "Canvas");
        UiKit.Backdrop(canvas, "Background", new ColorRgba(18, 20, 26));
        var main = UiKit.Page(canvas, "MainMenu");
        UiKit.Label(main, "Title", "MAIN MENU", new Vector2(0, -200), new Vector2(800, 100), 64);
        var mode = UiKit.Page(canvas, "ModeSelection", active: false);
        UiKit.Label(mode, "Title", "SELECT MODE", new Vector2(0, -200), new Vector2(800, 100), 64);
        var levels = UiKit.Page(canvas, "LevelSelection", active: false);
        UiKit.Label(levels, "Title", "SELECT LEVEL", new Vector2(0, -200), new Vector2(800, 100), 64);
        // Each switch turns its own page off and the next one on, so one page shows at a time. The
        // pages are all created before the buttons because these callbacks refer to them.
        UiKit.Button(main, "Play_Btn", "Play", new Vector2(0, 0), new Vector2(320, 90), "PlayBtn", () => { main.Active = false; mode.Active = true; });
        UiKit.Button(main, "Quit_Btn", "Quit", new Vector2(0, 120), new Vector2(320, 90), "QuitBtn", e.Quit);
        UiKit.Button(mode, "Career_Btn", "Career", new Vector2(0, 0), new Vector2(320, 90), "CareerBtn", () => { mode.Active = false; levels.Active = true; });
        UiKit.Button(mode, "Back_Btn", "Back", new Vector2(0, 120), new Vector2(320, 90), "BackBtn", () => { mode.Active = false; main.Active = true; });
        UiKit.Button(levels, "Back_Btn", "Back", new Vector2(0, 120), new Vector2(320, 90), "BackBtn", () => { levels.Active = false; mode.Active = true; });
        var starter = e.Create("MainScript");
        starter.Add(new MainScript { mainMenuPage = main, modeSelectionPage = mode, levelSelectionPage = levels });
    }

    private sealed class AutoAdvance : Component
    {
        public string Next = "";
        public float After;
        /// <summary>
        /// The delay is read at the first run, so After has to be set before then; Simple sets it
        /// in the initializer. Next is read when the delay ends.
        /// </summary>
        public override void OnFirstRun() => CallLater("Next", After, () => Engine.LoadScene(Next));
    }
}
