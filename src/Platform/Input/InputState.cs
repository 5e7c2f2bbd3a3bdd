using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>Keys the game knows. The desktop maps its keyboard onto these; scripts name them.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // Mouse and gamepad buttons share the same table so bindings can name them.
    MouseLeft, MouseRight, MouseMiddle,
    PadA, PadB, PadX, PadY, PadLeftBumper, PadRightBumper, PadLeftTrigger, PadRightTrigger,
    PadStart, PadBack, PadLeftStick, PadRightStick, PadUp, PadDown, PadLeft, PadRight,
}

public enum Axis
{
    MouseX, MouseY, MouseWheel,
    PadLeftX, PadLeftY, PadRightX, PadRightY, PadLeftTrigger, PadRightTrigger,
}

/// <summary>
/// The input of this frame: held keys and buttons, what went down and up, pointer and axes.
/// The desktop fills it before each frame; scripts and the bot press into it the same way.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int AxisCount = Enum.GetValues<Axis>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly bool[] _scriptHeld = new bool[KeyCount];

    /// <summary>Pointer in screen pixels (top-left origin); null when there is no pointer (headless).</summary>
    public Vector2 Pointer { get; set; } = new(-1, -1);
    public bool PointerPresent { get; set; }

    /// <summary>True while the game holds the cursor for mouse look (the desktop hides it).</summary>
    public bool CursorCaptured { get; set; }

    /// <summary>The window has the keyboard focus (always true headless).</summary>
    public bool WindowFocused { get; set; } = true;

    public bool IsHeld(Key k) => _held[(int)k] || _scriptHeld[(int)k];
    /// <summary>Held on the device alone (what a replay keeps), apart from scripted holds.</summary>
    public bool DeviceHeld(Key k) => _held[(int)k];
    public static int KeysKnown => KeyCount;
    public static int AxesKnown => AxisCount;
    public bool WentDown(Key k) => _down[(int)k];
    public bool WentUp(Key k) => _up[(int)k];
    public float Get(Axis a) => _axes[(int)a];

    /// <summary>Sets a key's state from a device this frame; edges are computed from the last state.</summary>
    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        bool was = _held[i];
        _held[i] = held;
        if (held && !was) _down[i] = true;
        if (!held && was) _up[i] = true;
    }

    /// <summary>A one-frame press (the key goes down and up within this frame).</summary>
    public void Tap(Key k)
    {
        int i = (int)k;
        _down[i] = true;
        _up[i] = true;
    }

    /// <summary>Scripted hold: kept held until released, independent of the device state.</summary>
    public void ScriptHold(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_scriptHeld[i] && !_held[i]) _down[i] = true;
        if (!held && _scriptHeld[i] && !_held[i]) _up[i] = true;
        _scriptHeld[i] = held;
    }

    public void SetAxis(Axis a, float value) => _axes[(int)a] = float.IsFinite(value) ? value : 0f;
    public void AddAxis(Axis a, float value) { if (float.IsFinite(value)) _axes[(int)a] += value; }

    /// <summary>The virtual axis of the touch input package, by its name.</summary>
    public float VirtualAxis(string name) => name == "Mouse Scroll Wheel" ? Get(Axis.MouseWheel) : 0f;

    /// <summary>Clears the edges and the per-frame axes (mouse motion and wheel) after a frame.</summary>
    public void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _axes[(int)Axis.MouseX] = 0;
        _axes[(int)Axis.MouseY] = 0;
        _axes[(int)Axis.MouseWheel] = 0;
    }

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) return Enum.TryParse("Num" + name, out key);
        switch (name.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "shift": key = Key.LeftShift; return true;
            case "ctrl": case "control": key = Key.LeftControl; return true;
            case "alt": key = Key.LeftAlt; return true;
            case "mouse1": case "click": key = Key.MouseLeft; return true;
            case "mouse2": key = Key.MouseRight; return true;
        }
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }
}
