namespace ZombieSiege.Platform;

/// <summary>Which half of a binding: the keyboard-or-mouse key, or the gamepad button.</summary>
public enum BindColumn { Key, Pad }

/// <summary>
/// One keyboard-or-mouse key and one gamepad button per player action (<see cref="Key.None"/>: unbound).
/// Immutable: a settings page builds a changed copy while play keeps reading the one it has.
/// </summary>
public sealed class ControlBindings : IEquatable<ControlBindings>
{
    public static readonly int ActionCount = Enum.GetValues<PlayerAction>().Length;

    private readonly Key[] _keys;
    private readonly Key[] _pads;

    public static readonly ControlBindings Defaults = BuildDefaults();

    private ControlBindings(Key[] keys, Key[] pads) { _keys = keys; _pads = pads; }

    public Key KeyOf(PlayerAction a) => _keys[(int)a];
    public Key PadOf(PlayerAction a) => _pads[(int)a];
    public Key Get(PlayerAction a, BindColumn c) => c == BindColumn.Key ? _keys[(int)a] : _pads[(int)a];

    public ControlBindings With(PlayerAction a, BindColumn c, Key k)
    {
        var keys = (Key[])_keys.Clone();
        var pads = (Key[])_pads.Clone();
        (c == BindColumn.Key ? keys : pads)[(int)a] = k;
        return new ControlBindings(keys, pads);
    }

    /// <summary>The action holding this key in that column, or null.</summary>
    public PlayerAction? ActionWith(BindColumn c, Key k)
    {
        if (k == Key.None) return null;
        var list = c == BindColumn.Key ? _keys : _pads;
        for (int i = 0; i < list.Length; i++) if (list[i] == k) return (PlayerAction)i;
        return null;
    }

    public static bool IsPadButton(Key k) => k >= Key.PadA;

    private static ControlBindings BuildDefaults()
    {
        var keys = new Key[ActionCount];
        var pads = new Key[ActionCount];
        void Set(PlayerAction a, Key key, Key pad) { keys[(int)a] = key; pads[(int)a] = pad; }
        Set(PlayerAction.MoveForward, Key.W, Key.None);
        Set(PlayerAction.MoveBack, Key.S, Key.None);
        Set(PlayerAction.MoveLeft, Key.A, Key.None);
        Set(PlayerAction.MoveRight, Key.D, Key.None);
        Set(PlayerAction.Fire, Key.MouseLeft, Key.PadRightTrigger);
        Set(PlayerAction.Aim, Key.MouseRight, Key.PadLeftTrigger);
        Set(PlayerAction.Reload, Key.R, Key.PadX);
        Set(PlayerAction.Grenade, Key.G, Key.PadRightBumper);
        Set(PlayerAction.Melee, Key.V, Key.PadRightStick);
        Set(PlayerAction.Sprint, Key.LeftShift, Key.PadLeftStick);
        Set(PlayerAction.Crouch, Key.C, Key.PadB);
        Set(PlayerAction.Prone, Key.Z, Key.PadDown);
        Set(PlayerAction.Jump, Key.Space, Key.PadA);
        Set(PlayerAction.LeanLeft, Key.Q, Key.PadLeft);
        Set(PlayerAction.LeanRight, Key.E, Key.PadRight);
        Set(PlayerAction.Use, Key.F, Key.PadY);
        Set(PlayerAction.CameraToggle, Key.T, Key.PadBack);
        Set(PlayerAction.Slot1, Key.Num1, Key.None);
        Set(PlayerAction.Slot2, Key.Num2, Key.None);
        Set(PlayerAction.Slot3, Key.Num3, Key.None);
        Set(PlayerAction.Slot4, Key.Num4, Key.None);
        Set(PlayerAction.Slot5, Key.Num5, Key.None);
        Set(PlayerAction.Slot6, Key.Num6, Key.None);
        return new ControlBindings(keys, pads);
    }

    public bool Equals(ControlBindings? other) =>
        other != null && _keys.AsSpan().SequenceEqual(other._keys) && _pads.AsSpan().SequenceEqual(other._pads);
    public override bool Equals(object? obj) => Equals(obj as ControlBindings);
    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var k in _keys) h.Add(k);
        foreach (var k in _pads) h.Add(k);
        return h.ToHashCode();
    }
}

/// <summary>
/// What the player's input reads each frame: the bindings and how the look answers. One per engine,
/// in its services; the settings replace its fields and play picks them up on the next frame.
/// </summary>
public sealed class ControlScheme
{
    public ControlBindings Bindings = ControlBindings.Defaults;
    /// <summary>Multiplier on mouse look.</summary>
    public float LookSensitivity = 1f;
    /// <summary>Moving the mouse or stick up looks down.</summary>
    public bool InvertLook;
    /// <summary>A press of aim latches it until the next press; off, aim is held.</summary>
    public bool ToggleAim;
    /// <summary>A press of crouch goes down and the next stands up; off, crouching lasts while the key is held.</summary>
    public bool ToggleCrouch = true;
    /// <summary>Share of camera bob and of flashes kept: 1 in full, less for a player who asked for calmer pictures.</summary>
    public float Motion = 1f;

    public static ControlScheme For(Engine engine)
    {
        var s = engine.Services.Get<ControlScheme>();
        if (s == null) { s = new ControlScheme(); engine.Services.Set(s); }
        return s;
    }
}
