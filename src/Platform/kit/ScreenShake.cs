using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The view's shake from blasts: each one adds to a shake that falls off with the blast's distance
/// and dies away in under a second; the player's "reduce shake and flashes" keeps only a share of it.
/// The camera puts <see cref="Angles"/> on top of its own pose.
/// </summary>
public sealed class ScreenShake : Component
{
    /// <summary>Largest turn of the view, degrees, at full shake.</summary>
    public const float MaxDegrees = 3.2f;
    /// <summary>Shake felt out to this many blast radii.</summary>
    public const float Reach = 4f;
    public const float Decay = 1.6f;

    /// <summary>0..1: how hard the view shakes now.</summary>
    public float Amount { get; private set; }
    public Vector3 Angles { get; private set; }
    private float _t;
    private ControlScheme? _scheme;

    /// <summary>How much a blast of <paramref name="radius"/> at <paramref name="distance"/> shakes the view, before the player's setting.</summary>
    public static float Strength(float distance, float radius)
    {
        if (!(radius > 0f) || !float.IsFinite(distance)) return 0f;
        float k = 1f - Math.Clamp(distance / (radius * Reach), 0f, 1f);
        return k * k;
    }

    /// <summary>A blast at <paramref name="at"/>: shake from wherever the main camera is.</summary>
    public void Blast(Vector3 at, float radius)
    {
        var eye = Transform.Position;
        float s = Strength(Vector3.Distance(eye, at), radius) * (_scheme ??= ControlScheme.For(Engine)).Motion;
        Amount = MathF.Min(1f, Amount + s);
    }

    /// <summary>The shake of the main camera of the run, if it has one.</summary>
    public static ScreenShake? Of(Engine engine) => CameraView.Main(engine)?.Owner.Get<ScreenShake>();

    /// <summary>Advances the shake; the camera calls it once a frame.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        Amount = MathF.Max(0f, Amount - Decay * dt);
        _t += dt;
        float a = Amount * Amount * MaxDegrees;
        // Sums of unrelated sines: rough enough to read as a jolt, smooth enough not to flicker.
        Angles = a == 0f ? Vector3.Zero : new Vector3(
            a * (MathF.Sin(_t * 47f) * 0.6f + MathF.Sin(_t * 29f + 1.3f) * 0.4f),
            a * (MathF.Sin(_t * 41f + 2.1f) * 0.6f + MathF.Sin(_t * 23f + 0.4f) * 0.4f),
            a * 0.5f * MathF.Sin(_t * 37f + 0.7f));
    }
}
