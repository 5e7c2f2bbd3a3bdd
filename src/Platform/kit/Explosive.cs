using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Something that blows up when its hit points run out (a grenade, a barrel): damage falling off
/// with distance to NPCs and the player within the radius, a push on loose bodies, a flash and a bang.
/// </summary>
public class Explosive : Component
{
    public float hitPoints = 1f;
    /// <summary>World units; damage falls linearly from <see cref="damage"/> at the centre to 0 at the edge.</summary>
    public float radius = 6f;
    public float damage = 180f;
    public float force = 14f;
    /// <summary>Who threw or set it off; its kills count as the player's when it is the player.</summary>
    public SceneObject? thrower;
    public bool fromPlayer = true;
    public bool exploded;
    /// <summary>Damage to the player is scaled by this (a player's own grenade hurts, but less).</summary>
    public float playerDamageFactor = 0.5f;

    private readonly List<Collider> _found = new();
    private readonly List<NpcHealth> _hurt = new();

    public void ApplyDamage(float amount)
    {
        if (exploded || hitPoints <= 0f || !(amount > 0f)) return;
        hitPoints -= amount;
        if (hitPoints <= 0f) Explode();
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        hitPoints = 0f;
        var center = Transform.Position;
        var physics = PhysicsWorld.Of(Engine);
        if (physics != null)
        {
            int mask = PhysicsLayers.Mask(PhysicsLayers.Npc) | PhysicsLayers.Mask(PhysicsLayers.Player)
                     | PhysicsLayers.Mask(PhysicsLayers.Ragdoll) | PhysicsLayers.Mask(PhysicsLayers.Projectile) | PhysicsLayers.Mask(PhysicsLayers.Cover);
            physics.OverlapSphere(center, radius, mask, _found);
            _hurt.Clear();
            bool playerHurt = false;
            foreach (var c in _found)
            {
                if (c.Owner == Owner) continue;
                var to = c.WorldCenter - center;
                float d = to.Length();
                float falloff = Math.Clamp(1f - d / radius, 0f, 1f);
                var push = d > 1e-4f ? to / d : Vector3.UnitY;
                var npc = c.Owner.GetInParent<NpcHealth>();
                if (npc != null && !_hurt.Contains(npc))
                {
                    _hurt.Add(npc);
                    npc.ApplyDamage(new DamageInfo
                    {
                        Amount = damage * falloff, Attacker = thrower, FromPlayer = fromPlayer, IsExplosion = true,
                        Point = c.WorldCenter, Force = (push + Vector3.UnitY * 0.6f) * force * falloff * 3f, HitCollider = c,
                    });
                }
                var vitals = c.Owner.GetInParent<PlayerVitals>();
                if (vitals != null && !playerHurt)
                {
                    playerHurt = true;
                    vitals.ApplyDamage(damage * falloff * playerDamageFactor, thrower);
                }
                if (c.Kind == BodyKind.Dynamic) c.AddImpulse((push + Vector3.UnitY * 0.5f) * force * falloff, c.WorldCenter);
                var other = c.Owner.GetInParent<Explosive>();
                if (other != null && other != this) other.ApplyDamage(other.hitPoints + 1f);
            }
        }
        ScreenShake.Of(Engine)?.Blast(center, radius);
        Engine.FindComponent<EffectPool>()?.Spawn(EffectKind.Blast, center, Vector3.UnitY);
        Engine.FindComponent<EffectPool>()?.Spawn(EffectKind.Puff, center, Vector3.UnitY);
        Engine.Audio.Push(new AudioEvent
        {
            Kind = AudioEventKind.Play, Clip = "explosion", Volume = 1f, Pitch = 1f, Spatial = 1f, Position = center, MaxDistance = 80f,
        });
        OnExploded();
        Owner.Destroy();
    }

    protected virtual void OnExploded() { }
}
