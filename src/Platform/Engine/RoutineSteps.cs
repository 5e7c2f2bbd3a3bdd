namespace ZombieSiege.Platform;

/// <summary>
/// A routine's steps as an object its component keeps and starts again: an iterator method makes a
/// new object at every start, which a loop started at each spawn or each attack cannot afford.
/// <see cref="Step"/> runs from where the last wait left off (<see cref="State"/>, 0 at the start)
/// up to the next wait (<see cref="Yield"/>) or the end (<see cref="End"/>). The runner lets it go
/// when the routine ends or is stopped; its pool then hands it out again.
/// </summary>
public abstract class RoutineSteps : IEnumerator<Wait>
{
    internal bool InUse;
    // Set while its step runs: stopped from inside that step it is let go, but must not be handed
    // out again until the step has returned.
    internal bool Stepping;

    protected int State;
    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    protected abstract bool Step();

    protected bool Yield(Wait wait, int resumeAt)
    {
        Current = wait;
        State = resumeAt;
        return true;
    }

    protected bool End()
    {
        State = -1;
        return false;
    }

    public bool MoveNext()
    {
        if (State < 0) return false;
        Stepping = true;
        try { return Step(); }
        finally { Stepping = false; }
    }

    public void Dispose()
    {
        InUse = false;
        State = -1;
    }

    void System.Collections.IEnumerator.Reset() => throw new NotSupportedException();

    internal void Begin()
    {
        InUse = true;
        State = 0;
        Current = default;
    }
}

/// <summary>A loop that runs the same pass at every resume; the pass gives the wait before the next.</summary>
public sealed class RepeatingSteps(Func<Wait> pass) : RoutineSteps
{
    protected override bool Step() => Yield(pass(), 0);
}

/// <summary>
/// The steps objects of one loop of one component. Usually one, in use or free; a second is made
/// only while two copies of the loop run at once.
/// </summary>
public sealed class StepsPool<T> where T : RoutineSteps
{
    private readonly Func<T> _make;
    private readonly List<T> _items = new(1);

    /// <param name="ahead">Steps made now, so that even the first starts make nothing.</param>
    public StepsPool(Func<T> make, int ahead = 0)
    {
        _make = make;
        for (int i = 0; i < ahead; i++) _items.Add(make());
    }

    /// <summary>Steps from their start, for one <see cref="Component.StartRoutine"/>.</summary>
    public T Take()
    {
        foreach (var s in _items)
            if (!s.InUse && !s.Stepping) { s.Begin(); return s; }
        var made = _make();
        _items.Add(made);
        made.Begin();
        return made;
    }

    public int Made => _items.Count;
}
