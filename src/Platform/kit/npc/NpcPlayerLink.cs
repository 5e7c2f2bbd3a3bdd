using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>What NPCs sense of the player, read from his walker, weapons and vitals (added to the player by the first NPC that looks).</summary>
public sealed class NpcPlayerLink : Component, INpcPlayer
{
    private PlayerWalker? _walker;
    private PlayerVitals? _vitals;
    private WeaponSet? _weapons;

    /// <summary>Where the player's weapons hang (the camera's weapon object); searched scene-wide when not set.</summary>
    public SceneObject? weaponObj;

    public override void OnCreated()
    {
        _walker = Owner.Get<PlayerWalker>();
        _vitals = Owner.Get<PlayerVitals>();
    }

    private WeaponSet? Weapons
    {
        get
        {
            if (_weapons != null) return _weapons;
            _weapons = weaponObj?.GetInChildren<WeaponSet>(true) ?? Owner.GetInChildren<WeaponSet>(true) ?? Engine.FindComponent<WeaponSet>(true);
            return _weapons;
        }
    }

    public SceneObject PlayerObject => Owner;
    public Collider? Capsule => _walker?.capsule;
    public float CapsuleHeight => _walker?.CapsuleHeight ?? 1.8f;
    public Transform? LeanPivot => _walker?.leanObj?.Transform;
    public Collider? LeanCollider => _walker?.leanCol;
    public float LeanAmount => _walker?.leanAmt ?? 0f;
    public float DropTime => _walker?.dropTime ?? -10f;
    public bool Sprinting => _walker?.sprinting ?? false;
    public bool Crouched => _walker?.crouched ?? false;
    public bool Prone => _walker?.prone ?? false;
    public object? CurrentWeapon => Weapons?.current;
    public float WeaponShootStartTime => Weapons?.current?.shootStartTime ?? -100f;
    public bool WeaponSilenced => Weapons?.current?.silenced ?? false;
    public bool IsDead => _vitals?.dead ?? false;

    public void TakeNpcHit(float damage, SceneObject attacker, Vector3 point) => _vitals?.ApplyDamage(damage, attacker);
}

/// <summary>
/// The player's use action on an ally: a short ray from the main camera; an enabled faction-1 NPC
/// that may be commanded gets the command.
/// </summary>
public sealed class NpcUseAction : Component
{
    /// <summary>Reach of the use action, world units.</summary>
    public float reach = 3.5f;
    private PlayerInput? _input;

    public override void OnFirstRun() => _input = Owner.Get<PlayerInput>() ?? Engine.FindComponent<PlayerInput>();

    public override void OnFrame()
    {
        if (_input == null || !_input.Pressed(PlayerAction.Use)) return;
        var cam = CameraView.Main(Engine);
        var world = PhysicsWorld.Of(Engine);
        if (cam == null || world == null) return;
        var t = cam.Transform;
        if (!world.Raycast(t.Position, t.Forward, reach, PhysicsLayers.NpcSight, out var hit, ignore: Owner)) return;
        var npc = hit.Object.GetInParent<NpcAgent>();
        if (npc != null && npc.IsLive && npc.factionNum == 1 && npc.followOnUse) npc.CommandNPC();
    }
}
