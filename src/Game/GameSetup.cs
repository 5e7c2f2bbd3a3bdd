using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>Registers every scene and sound of the game with an engine.</summary>
public static class GameSetup
{
    public static void Register(Engine engine)
    {
        GameServices.Attach(engine);
        Comforts.Attach(engine);
        engine.SceneLoaded += scene => ServicesObject.EnsureForDirectStart(engine, scene);
        GameSounds.Register(engine.Audio.Catalog);
        GunCatalog.RegisterSounds(engine.Audio.Catalog);
        LaunchScene.Register(engine.Scenes);
        FrontendSetup.Register(engine);
        ContentLevelBuilder.Register(engine.Scenes);
        LevelCommands.Install();
    }
}
