using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The player's guns by slot (slot k − 1 holds gun k of the weapon screen), the select-weapon
/// routine, and the off-hand grenade throw.
/// </summary>
public sealed class WeaponSet : Component
{
    public readonly List<ActiveWeapon> weapons = new();
    /// <summary>The grenades, counted in its <see cref="ActiveWeapon.ammo"/>.</summary>
    public ActiveWeapon? grenadeWeapon;
    public ActiveWeapon? current;
    public int currentSlot = -1;
    /// <summary>Seconds to put the old gun away.</summary>
    public float lowerTime = 0.2f;
    /// <summary>Number keys switch guns (off: the gun chosen on the weapon screen stays in hand).</summary>
    public bool allowSwitching;
    /// <summary>Makes a thrown grenade at a place with a velocity (the level supplies it).</summary>
    public Func<WeaponSet, Vector3, Vector3, SceneObject?>? makeGrenade;
    public float throwSpeed = 15f;

    /// <summary>An off-hand throw is under way.</summary>
    public bool throwing;
    public float throwEndTime = float.NegativeInfinity;

    /// <summary>The store's mode key: in survival the grenade button stays while grenades last.</summary>
    public static string SurvivalModeKey = "survivalmode";
    public const string GrenadeButtonName = "Throw Grenade-Button";

    private PlayerInput? _input;
    private PlayerVitals? _vitals;

    public override void OnFirstRun()
    {
        _input = Engine.FindComponent<PlayerInput>();
        _vitals = Engine.FindComponent<PlayerVitals>();
    }

    /// <summary>Starts the select-weapon routine for a slot (0-based).</summary>
    public void SelectWeapon(int slot)
    {
        if (weapons.Count == 0) return;
        if (slot < 0 || slot >= weapons.Count)
        {
            Engine.Log.Warn($"weapon slot {slot} does not exist; slot 0 is armed");
            slot = 0;
        }
        if (!IsLive) { Arm(slot); return; }
        StopRoutine("SelectWeapon");
        StartRoutine(SelectSteps(slot), "SelectWeapon");
    }

    private IEnumerator<Wait> SelectSteps(int slot)
    {
        var target = weapons[slot];
        if (current != null && current != target && current.IsLive)
        {
            current.reloading = false;
            current.StopRoutine("Reload");
            yield return Wait.ForSeconds(lowerTime);
        }
        Arm(slot);
    }

    private void Arm(int slot)
    {
        var target = weapons[slot];
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i] != target) weapons[i].Owner.SetActive(false);
        target.Owner.SetActive(true);
        current = target;
        currentSlot = slot;
        ActiveWeapon.Current = target;
        target.switchTime = Engine.Clock.Time;
    }

    public override void OnFrame()
    {
        if (_input == null || Dt <= 0f || (_vitals != null && _vitals.dead)) return;
        if (_input.Pressed(PlayerAction.Grenade)) ThrowGrenade();
        if (!allowSwitching) return;
        for (int i = 0; i < weapons.Count && i < 6; i++)
            if (_input.Pressed(PlayerAction.Slot1 + i) && i != currentSlot) SelectWeapon(i);
    }

    public bool ThrowGrenade()
    {
        if (throwing || grenadeWeapon == null || grenadeWeapon.ammo <= 0 || !IsLive) return false;
        StartRoutine(ThrowSteps(), "Throw");
        return true;
    }

    private IEnumerator<Wait> ThrowSteps()
    {
        throwing = true;
        current?.model?.SetActive(false);
        yield return Wait.ForSeconds(0.2f);
        var cam = CameraView.Main(Engine)?.Transform ?? Transform;
        var origin = cam.Position + cam.Forward * 0.6f - cam.Up * 0.15f + cam.Right * 0.15f;
        var velocity = Vector3.Normalize(cam.Forward + Vector3.UnitY * 0.25f) * throwSpeed;
        if (grenadeWeapon != null && grenadeWeapon.ammo > 0)
        {
            grenadeWeapon.ammo--;
            makeGrenade?.Invoke(this, origin, velocity);
            Owner.Get<AudioSource>()?.PlayOneShot("grenade_throw", 0.7f);
        }
        yield return Wait.ForSeconds(0.35f);
        current?.model?.SetActive(true);
        throwing = false;
        throwEndTime = Now;
        bool survival = Engine.Store.GetInt(SurvivalModeKey) == 1;
        if (!survival || (grenadeWeapon?.ammo ?? 0) == 0)
            Engine.Find(GrenadeButtonName)?.SetActive(false);
    }
}
