using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>Registers the front-end scenes and languages with an engine (the sounds are in the game's sound list).</summary>
public static class FrontendSetup
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneNames.StartScene, StartSceneBuilder.Build);
        engine.Scenes.Register(SceneNames.Intro, IntroSceneBuilder.Build);
        engine.Scenes.Register(SceneNames.Menu, MenuSceneBuilder.Build);
        engine.Scenes.Register(SceneNames.GunSelection, GunSelectionSceneBuilder.Build);
        if (engine.Services.Get<Localization>() == null)
        {
            var loc = new Localization(engine.Log, engine.Store);
            loc.LoadFolder(Path.Combine(AppContext.BaseDirectory, "data", "lang"));
            engine.Services.Set(loc);
        }
    }
}
