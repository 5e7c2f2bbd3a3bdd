namespace ZombieSiege.Platform;

/// <summary>One wave: how many NPCs each of its spawners makes, how fast, and the pause after it.</summary>
public sealed class NpcWave
{
    public readonly List<NpcSpawnPoint> spawners = new();
    public int countPerSpawner = 3;
    /// <summary>Seconds between two NPCs of one spawner.</summary>
    public float spawnInterval = 1f;
    /// <summary>Seconds to wait once the wave has been spawned and cleared (or, with <see cref="waitForClear"/> false, spawned).</summary>
    public float delayAfter = 3f;
    public bool waitForClear = true;
}

/// <summary>Spawns its waves in order while its object is active; hiding the object pauses it, showing it goes on.</summary>
public sealed class WaveDirector : Component
{
    public readonly List<NpcWave> waves = new();
    /// <summary>Start again at the first wave after the last.</summary>
    public bool loop;
    /// <summary>Once every wave is spawned and every NPC of them is dead, the director's object goes (a wave made for one use).</summary>
    public bool removeWhenDone;

    public int CurrentWave { get; private set; }
    public bool Finished { get; private set; }
    public event Action<int>? WaveStarted;

    private int _spawnedInWave;

    public override void OnEnabled()
    {
        if (!Finished) StartRoutine(Run(), "Waves");
    }

    private IEnumerator<Wait> Run()
    {
        while (CurrentWave < waves.Count)
        {
            var wave = waves[CurrentWave];
            WaveStarted?.Invoke(CurrentWave);
            while (_spawnedInWave < wave.countPerSpawner)
            {
                foreach (var s in wave.spawners)
                    if (s != null && s.Owner.ActiveInHierarchy) s.Spawn();
                _spawnedInWave++;
                if (_spawnedInWave < wave.countPerSpawner) yield return Wait.ForSeconds(wave.spawnInterval);
            }
            if (wave.waitForClear)
                while (Alive(wave) > 0) yield return Wait.ForSeconds(0.5f);
            yield return Wait.ForSeconds(wave.delayAfter);
            _spawnedInWave = 0;
            CurrentWave++;
            if (CurrentWave >= waves.Count && loop) CurrentWave = 0;
        }
        Finished = true;
        if (!removeWhenDone) yield break;
        while (AliveInAll() > 0) yield return Wait.ForSeconds(1f);
        Engine.Destroy(Owner);
    }

    private int AliveInAll()
    {
        int n = 0;
        foreach (var w in waves) n += Alive(w);
        return n;
    }

    private static int Alive(NpcWave wave)
    {
        int n = 0;
        foreach (var s in wave.spawners) if (s != null) n += s.AliveCount;
        return n;
    }
}
