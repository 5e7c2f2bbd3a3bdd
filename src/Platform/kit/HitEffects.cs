using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>What a bullet did, for the HUD's hit marker.</summary>
public readonly record struct HitMark(bool OnEnemy, bool Head, bool Kill);

/// <summary>Hit points a bullet took off an enemy, and where it struck.</summary>
public readonly record struct DamageDealt(Vector3 Point, float Amount, bool Head, NpcHealth Target);

/// <summary>
/// The player's bullet impacts: damage to what was hit, puffs and blood, hit markers, and headshot
/// counting. A hit on a collider tagged "head" counts one headshot unless one was counted less than
/// 0.2 s before (a latch cleared by <see cref="restrict_Headshot"/>), so a shotgun blast counts once.
/// </summary>
public sealed class HitEffects : Component
{
    public const string HeadTag = "head";

    /// <summary>A headshot was counted within the last 0.2 s.</summary>
    public bool headshotLatched;
    public EffectPool? effects;
    public event Action<HitMark>? Marked;
    public event Action<DamageDealt>? Dealt;

    private readonly Action _restrict;
    private SceneObject? _player;

    public HitEffects() { _restrict = restrict_Headshot; }

    public override void OnFirstRun()
    {
        effects ??= Engine.FindComponent<EffectPool>();
        _player = Engine.FindComponent<PlayerVitals>()?.Owner;
    }

    /// <summary>Closest a shotgun blast takes a limb off from, world units.</summary>
    public const float SeveringBlastRange = 6f;

    /// <summary>A bullet of <paramref name="weapon"/> landed.</summary>
    public void Impact(in RayHit hit, ActiveWeapon weapon, Vector3 direction)
    {
        var collider = hit.Collider;
        bool head = collider.Tag == HeadTag;
        if (head) CountHeadshot();
        var npc = collider.Owner.GetInParent<NpcHealth>();
        if (npc != null)
        {
            bool wasAlive = !npc.IsDead;
            float before = npc.hitPoints;
            float damage = weapon.stats.Damage * (head ? npc.headshotMultiplier : 1f);
            npc.ApplyDamage(new DamageInfo
            {
                Amount = damage, Attacker = _player, FromPlayer = true, Point = hit.Point,
                Force = direction * weapon.stats.Impact, HitCollider = collider,
                Severs = head || (weapon.stats.Pellets > 1 && hit.Distance < SeveringBlastRange),
            });
            effects?.Spawn(EffectKind.Blood, hit.Point, hit.Normal);
            effects?.Spray(hit.Point, Vector3.Normalize(direction + Vector3.UnitY * 0.3f), 3, 2f);
            if (wasAlive && npc.IsDead && npc.ragdoll?.Severed != null)
            {
                // A gush from the wound, up and on with the shot, and a pool where the piece came off.
                effects?.Spray(hit.Point, Vector3.UnitY, 12, 3.5f);
                effects?.Spray(hit.Point, Vector3.Normalize(Vector3.UnitY + direction), 10, 4f);
                effects?.Splat(hit.Point + direction * 0.4f, Vector3.UnitY);
            }
            effects?.Splat(hit.Point, direction);
            if (wasAlive) Marked?.Invoke(new HitMark(true, head, npc.IsDead));
            if (wasAlive && before > MathF.Max(0f, npc.hitPoints)) Dealt?.Invoke(new DamageDealt(hit.Point, before - MathF.Max(0f, npc.hitPoints), head, npc));
        }
        else
        {
            effects?.Spawn(EffectKind.Puff, hit.Point, hit.Normal);
            if (collider.Kind == BodyKind.Dynamic) collider.AddImpulse(direction * weapon.stats.Impact * 0.3f, hit.Point);
        }
        collider.Owner.GetInParent<Explosive>()?.ApplyDamage(weapon.stats.Damage);
    }

    public void CountHeadshot()
    {
        if (headshotLatched) return;
        ShooterKit.HeadshotCounter++;
        headshotLatched = true;
        CallLater("restrict_Headshot", 0.2f, _restrict);
    }

    public void restrict_Headshot() => headshotLatched = false;
}
