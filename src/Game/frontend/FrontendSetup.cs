/*
 * Registers a builder per front-end scene, adds the sounds to the engine's catalog and makes sure
 * a language service exists, so scenes can be loaded by name afterwards.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>Registers the front-end scenes, sounds and languages with an engine.</summary>
public static class FrontendSetup
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneNames.StartScene, StartSceneBuilder.Build);
        engine.Scenes.Register(SceneNames.Intro, IntroSceneBuilder.Build);
        engine.Scenes.Register(SceneNames.Menu, MenuSceneBuilder.Build);
        engine.Scenes.Register(SceneNames.GunSelection, GunSelectionSceneBuilder.Build);
        FrontendSounds.Register(engine.Audio.Catalog);
        // An existing Localization is kept; otherwise one is filled from data/lang beside the
        // executable.
        if (engine.Services.Get<Localization>() == null)
        {
            var loc = new Localization(engine.Log, engine.Store);
            loc.LoadFolder(Path.Combine(AppContext.BaseDirectory, "data", "lang"));
            engine.Services.Set(loc);
        }
    }
}
