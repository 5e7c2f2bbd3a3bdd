using ZombieSiege.Game;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.TestKit;

/// <summary>
/// Drives an engine headless at a fixed frame time: build or load a scene, tick, press buttons,
/// read the store and the log. Each harness resets the game's statics, as a new process would.
/// </summary>
public sealed class Harness
{
    public Harness(int seed = 1, ProgressStore? store = null, IWallClock? wall = null, bool registerGame = true, float dt = 1f / 60f)
    {
        GameSetup.ResetStatics();
        Engine = new Engine(seed, wall ?? new ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0)), store);
        Dt = dt;
        if (registerGame) GameSetup.Register(Engine);
    }

    public Engine Engine { get; }
    public float Dt { get; set; }
    public ProgressStore Store => Engine.Store;
    public Log Log => Engine.Log;
    public float Time => Engine.Clock.Time;

    /// <summary>Builds a scene from a builder (not registered) and makes it the active scene.</summary>
    public Harness Scene(string name, SceneBuilder builder)
    {
        Engine.Scenes.Register(name, builder);
        Engine.StartScene(name);
        return this;
    }

    public Harness Load(string name)
    {
        Engine.StartScene(name);
        return this;
    }

    public Harness Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Step(Dt);
        return this;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public Harness Tick(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt - 1e-4f);
        return Frame(Math.Max(0, frames));
    }

    /// <summary>Steps until the condition holds; fails the test after the time-out (unscaled seconds).</summary>
    public Harness Until(Func<bool> condition, float timeout = 60f, string what = "condition")
    {
        float waited = 0;
        while (!condition())
        {
            if (waited > timeout) throw new TimeoutException($"{what} not reached within {timeout} s");
            Engine.Step(Dt);
            waited += Dt;
        }
        return this;
    }

    public Harness UntilScene(string name, float timeout = 60f) => Until(() => Engine.ActiveScene.Name == name, timeout, "scene " + name);

    /// <summary>Presses a shown, interactable button by object name or bound operation; fails when there is none.</summary>
    public Harness Press(string name, int? argument = null)
    {
        var b = Engine.Ui.FindButton(name, argument) ?? throw new InvalidOperationException($"no active button {name}");
        b.Click();
        return this;
    }

    public bool CanPress(string name, int? argument = null) => Engine.Ui.FindButton(name, argument) != null;

    public SceneObject? Find(string nameOrPath) => Engine.Find(nameOrPath);
    public bool IsActive(string nameOrPath) => Engine.Find(nameOrPath) is { ActiveInHierarchy: true };

    public T Get<T>() where T : class => Engine.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");
}
