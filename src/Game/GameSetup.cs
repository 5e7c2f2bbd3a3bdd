using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// Attaches the game to an engine: its services, every scene and sound, and the commands a host or a
/// test script can give. A new engine starts a new run of the game, so the statics start over first.
/// </summary>
public static class GameSetup
{
    public static void Register(Engine engine)
    {
        ResetStatics();
        GameServices.Attach(engine);
        engine.Services.Set<IGameCommands>(new LevelCommands());
        MainCameraPlayer.EnsureIn(engine);
        Comforts.Attach(engine).FocusLost += e => FocusPause.TryPause(e);
        engine.SceneLoaded += scene => ServicesObject.EnsureForDirectStart(engine, scene);
        GameSounds.Register(engine.Audio.Catalog);
        GunCatalog.RegisterSounds(engine.Audio.Catalog);
        LaunchScene.Register(engine.Scenes);
        FrontendSetup.Register(engine);
        ContentLevelBuilder.Register(engine.Scenes);
    }

    /// <summary>
    /// Every static reference and flag the game keeps across scene loads, back to what a new process
    /// starts with: the services and ads, the selection handed between screens, the level run.
    /// </summary>
    public static void ResetStatics()
    {
        GameServices.ResetStatics();
        ScreenAds.ResetStatics();
        SelectionState.Reset();
        LevelRunState.Reset();
    }
}
