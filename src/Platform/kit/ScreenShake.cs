using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The view's shake from blasts and from the player's wounds: each blast adds to a shake that falls
/// off with its distance and dies away in under a second; a wound jolts the view briefly, harder for a
/// heavy blow and as health runs low. The player's "reduce shake and flashes" keeps only a share of it.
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
    private bool _calm;

    /// <summary>How much a blast of <paramref name="radius"/> at <paramref name="distance"/> shakes the view, before the player's setting.</summary>
    public static float Strength(float distance, float radius)
    {
        if (!(radius > 0f) || !float.IsFinite(distance)) return 0f;
        float k = 1f - Math.Clamp(distance / (radius * Reach), 0f, 1f);
        return k * k;
    }

    /// <summary>
    /// How much a wound of <paramref name="damage"/> leaving <paramref name="healthLeft"/> of
    /// <paramref name="maxHealth"/> shakes the view, before the player's setting: a walker's blow at full
    /// health about 0.4, a heavy blow or one near death up to 0.9. Next to nothing for a graze of a huge health pool.
    /// </summary>
    public static float HurtStrength(float damage, float healthLeft, float maxHealth)
    {
        if (!(damage > 0f) || !(maxHealth > 0f) || !float.IsFinite(damage)) return 0f;
        float blow = MathF.Sqrt(Math.Clamp(damage / maxHealth * 5f, 0f, 1f));
        float low = 1f - Math.Clamp(healthLeft / maxHealth, 0f, 1f);
        return blow * (0.6f + 0.3f * low);
    }

    /// <summary>
    /// The player was hurt. A jolt, not a build-up: blows in quick succession keep the view at the
    /// strongest one's shake rather than winding it up into a spin.
    /// </summary>
    public void Hurt(float damage, float healthLeft, float maxHealth)
    {
        float s = HurtStrength(damage, healthLeft, maxHealth) * (_scheme ??= ControlScheme.For(Engine)).Motion;
        Amount = MathF.Max(Amount, MathF.Min(1f, s));
    }

    /// <summary>
    /// Stills the view at once and for the rest of the level (the player died: the death screen does not
    /// shake, not even from a blast after the fall). A new level builds a new camera and its shake.
    /// </summary>
    public void Calm()
    {
        _calm = true;
        Amount = 0f;
        Angles = Vector3.Zero;
    }

    /// <summary>A blast at <paramref name="at"/>: shake from wherever the main camera is.</summary>
    public void Blast(Vector3 at, float radius)
    {
        if (_calm) return;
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
