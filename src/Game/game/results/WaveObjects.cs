using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>The level's wave groups: the objects tagged "Wave".</summary>
internal static class WaveObjects
{
    private static readonly List<SceneObject> s_waves = new();

    /// <summary>Hides every active object tagged "Wave", so no further wave shows behind a result.</summary>
    public static void HideAll(Engine engine)
    {
        s_waves.Clear();
        engine.FindAllWithTag("Wave", s_waves);
        foreach (var w in s_waves) w.SetActive(false);
        s_waves.Clear();
    }
}
