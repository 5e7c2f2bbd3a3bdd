using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>The front end's synthesised sounds: menu music, button click, wheel tick, prize, intro ambience.</summary>
public static class FrontendSounds
{
    public const string MenuMusic = "menu_music";
    public const string Click = audiocontrol.ClickClip;
    public const string WheelTick = "wheel_tick";
    public const string Prize = "prize_coins";
    public const string IntroAmbience = "intro_ambience";
    public const string Groan = "intro_groan";

    private const float Beat = 60f / 84f;

    // The samples come from the game's sound list, which makes each of these names.
    public static void Register(SoundCatalog catalog)
    {
        catalog.Register(MenuMusic, 32 * Beat, GameSounds.Maker(MenuMusic));
        catalog.Register(Click, 0.06f, GameSounds.Maker(Click));
        catalog.Register(WheelTick, 0.03f, GameSounds.Maker(WheelTick));
        catalog.Register(Prize, 0.9f, GameSounds.Maker(Prize));
        catalog.Register(IntroAmbience, 11.5f, GameSounds.Maker(IntroAmbience));
        catalog.Register(Groan, 1.6f, GameSounds.Maker(Groan));
    }
}
