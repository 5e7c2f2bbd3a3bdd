using ZombieSiege.Game.Sound;
namespace ZombieSiege.Game.Frontend;

/// <summary>The clips the front end plays; the game's sound list makes each of them.</summary>
public static class FrontendSounds
{
    public const string MenuMusic = GameSounds.MusicMenu;
    public const string Click = GameSounds.UiClick;
    public const string WheelTick = GameSounds.WheelTick;
    public const string Prize = GameSounds.PrizeCoins;
    public const string Unlock = GameSounds.UiUnlock;
    public const string Denied = GameSounds.UiDenied;
    public const string CashIn = GameSounds.UiCash;
    public const string IntroAmbience = GameSounds.MusicIntro;
    public const string Groan = "intro_groan";
}
