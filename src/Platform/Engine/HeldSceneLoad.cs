namespace ZombieSiege.Platform;

/// <summary>
/// A screen's one way out: the next scene loads with its activation held back for a moment (while the
/// loading page shows), then is let in. Only the first request counts, because a second held load
/// would outlive the screen and block every later load. A load that fails at once gives the screen back.
/// </summary>
public sealed class HeldSceneLoad
{
    private readonly Component _owner;

    public HeldSceneLoad(Component owner) => _owner = owner;

    /// <summary>A way out was taken and nothing has given the screen back since.</summary>
    public bool Pending { get; private set; }

    /// <summary>Claims the way out; false when it is already taken (the second press does nothing).</summary>
    public bool Begin()
    {
        if (Pending) return false;
        Pending = true;
        return true;
    }

    /// <summary>Begins and loads; false when a load is already on its way.</summary>
    public bool Start(string scene, float holdSeconds, Action? failed = null)
    {
        if (!Begin()) return false;
        Load(scene, holdSeconds, failed);
        return true;
    }

    /// <summary>Loads, after <see cref="Begin"/>: activation is let in one frame plus <paramref name="holdSeconds"/> later.</summary>
    public void Load(string scene, float holdSeconds, Action? failed = null)
    {
        Pending = true;
        var op = _owner.Engine.LoadSceneAsync(scene);
        op.AllowActivation = false;
        _owner.StartRoutine(Release(op, holdSeconds, failed), "HeldSceneLoad");
    }

    private IEnumerator<Wait> Release(SceneLoad op, float holdSeconds, Action? failed)
    {
        if (op.IsFailed)
        {
            // Nothing will take over: the screen must not stay covered and locked.
            Pending = false;
            failed?.Invoke();
            yield break;
        }
        yield return Wait.NextFrame;
        yield return Wait.ForSeconds(holdSeconds);
        op.AllowActivation = true;
    }
}
