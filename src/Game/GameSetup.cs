using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>Registers every scene and sound of the game with an engine.</summary>
public static class GameSetup
{
    public static void Register(Engine engine)
    {
        GameServices.Attach(engine);
        GameSounds.Register(engine.Audio.Catalog);
        LaunchScene.Register(engine.Scenes);
        PlaceholderScenes.Register(engine.Scenes);
    }
}
