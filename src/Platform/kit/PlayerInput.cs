using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>The player's actions, bound to keys, mouse and gamepad in one table.</summary>
public enum PlayerAction
{
    Fire, Aim, Reload, Grenade, Melee, Sprint, Crouch, Prone, Jump, LeanLeft, LeanRight, Use, CameraToggle,
    Slot1, Slot2, Slot3, Slot4, Slot5, Slot6,
    MoveForward, MoveBack, MoveLeft, MoveRight,
}

/// <summary>
/// Buttons and axes of the player, read once a frame from the engine's input (keyboard + mouse and
/// gamepad, through the engine's <see cref="ControlScheme"/>) and from scripted or automatic players,
/// which set the same actions.
/// </summary>
public sealed class PlayerInput : Component
{
    private static readonly int ActionCount = Enum.GetValues<PlayerAction>().Length;

    /// <summary>Degrees of turn per pixel of mouse motion.</summary>
    public float mouseSensitivity = 0.12f;
    /// <summary>Degrees per second at full stick.</summary>
    public float padLookSpeed = 160f;
    /// <summary>Read the engine's devices (off: only scripts and the bot drive the player).</summary>
    public bool fromDevices = true;

    private readonly bool[] _held = new bool[ActionCount];
    private readonly bool[] _prev = new bool[ActionCount];
    private readonly bool[] _down = new bool[ActionCount];
    private readonly bool[] _scriptHeld = new bool[ActionCount];
    private readonly bool[] _scriptTap = new bool[ActionCount];
    private readonly bool[] _devHeld = new bool[ActionCount];
    private readonly bool[] _devDown = new bool[ActionCount];
    // Aim latched by a press in toggle mode; device input only, scripts and the bot hold as they always do.
    // (Crouch is a stance: the walker reads the mode itself.)
    private bool _aimLatched;
    private long _frame = -1;
    private Vector2 _move, _look;
    private Vector2 _scriptLook;
    private int _capturedFrames;
    private ControlScheme? _scheme;

    /// <summary>Movement set by a script or the bot: x strafe right, y forward, each −1..1.</summary>
    public Vector2 ScriptMove;

    /// <summary>Strafe (x, right positive) and forward (y) input, −1..1.</summary>
    public Vector2 Move { get { Sample(); return _move; } }
    /// <summary>Turn this frame in degrees: x yaw (right positive), y pitch (down positive).</summary>
    public Vector2 Look { get { Sample(); return _look; } }
    public bool HasMoveInput => Move.LengthSquared() > 0.0001f;

    public bool Held(PlayerAction a) { Sample(); return _held[(int)a]; }
    /// <summary>Went down this frame.</summary>
    public bool Pressed(PlayerAction a) { Sample(); return _down[(int)a]; }

    /// <summary>A script or the bot holds an action until it lets go.</summary>
    public void SetHeld(PlayerAction a, bool held) => _scriptHeld[(int)a] = held;
    /// <summary>A one-frame press from a script or the bot.</summary>
    public void Tap(PlayerAction a) => _scriptTap[(int)a] = true;
    /// <summary>Turns the view by this many degrees on the next frame (bot aiming).</summary>
    public void AddLook(Vector2 degrees) { if (float.IsFinite(degrees.X + degrees.Y)) _scriptLook += degrees; }

    public override void OnDisabled()
    {
        _aimLatched = false;
    }

    public void ReleaseAll()
    {
        _aimLatched = false;
        Array.Clear(_scriptHeld);
        ScriptMove = Vector2.Zero;
        _scriptLook = Vector2.Zero;
    }

    private void Sample()
    {
        long f = Engine.Clock.FrameCount;
        if (f == _frame) return;
        _frame = f;
        var input = Engine.Input;
        bool uiTookPointer = Engine.Ui.PointerTaken;
        for (int i = 0; i < ActionCount; i++) { _prev[i] = _held[i]; _held[i] = _scriptHeld[i]; _down[i] = _scriptTap[i]; }
        Array.Clear(_scriptTap);
        _scheme ??= ControlScheme.For(Engine);
        var map = _scheme.Bindings;
        if (fromDevices)
        {
            Array.Clear(_devHeld);
            Array.Clear(_devDown);
            for (int i = 0; i < ActionCount; i++)
            {
                ReadKey(input, map.KeyOf((PlayerAction)i), i, uiTookPointer);
                ReadKey(input, map.PadOf((PlayerAction)i), i, uiTookPointer);
            }
            Latch(PlayerAction.Aim, _scheme.ToggleAim, ref _aimLatched);
            for (int i = 0; i < ActionCount; i++)
            {
                if (_devHeld[i]) _held[i] = true;
                if (_devDown[i]) _down[i] = true;
            }
        }
        for (int i = 0; i < ActionCount; i++) if (_held[i] && !_prev[i]) _down[i] = true;

        var move = ScriptMove;
        if (_held[(int)PlayerAction.MoveForward]) move.Y += 1;
        if (_held[(int)PlayerAction.MoveBack]) move.Y -= 1;
        if (_held[(int)PlayerAction.MoveRight]) move.X += 1;
        if (_held[(int)PlayerAction.MoveLeft]) move.X -= 1;
        var look = _scriptLook;
        _scriptLook = Vector2.Zero;
        if (fromDevices)
        {
            move += Dead(new Vector2(input.Get(Axis.PadLeftX), -input.Get(Axis.PadLeftY)));
            // Taking the cursor recentres it; the jump that follows is not the player's motion.
            _capturedFrames = input.CursorCaptured ? _capturedFrames + 1 : 0;
            var turn = Vector2.Zero;
            if (_capturedFrames > 2)
                turn = new Vector2(input.Get(Axis.MouseX), input.Get(Axis.MouseY)) * (mouseSensitivity * _scheme.LookSensitivity);
            turn += Dead(new Vector2(input.Get(Axis.PadRightX), input.Get(Axis.PadRightY))) * padLookSpeed * Engine.Clock.UnscaledDt;
            if (_scheme.InvertLook) turn.Y = -turn.Y;
            look += turn;
        }
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        _move = move;
        _look = look;
    }

    private void ReadKey(InputState input, Key k, int action, bool uiTookPointer)
    {
        if (k == Key.None) return;
        if (uiTookPointer && (k == Key.MouseLeft || k == Key.MouseRight || k == Key.MouseMiddle)) return;
        if (input.IsHeld(k)) _devHeld[action] = true;
        if (input.WentDown(k)) _devDown[action] = true;
    }

    /// <summary>In toggle mode a press flips the action on or off and the key's hold means nothing.</summary>
    private void Latch(PlayerAction a, bool toggle, ref bool latched)
    {
        int i = (int)a;
        if (!toggle) { latched = false; return; }
        bool was = latched;
        if (_devDown[i]) latched = !latched;
        _devHeld[i] = latched;
        _devDown[i] = latched && !was;
    }

    private static Vector2 Dead(Vector2 stick) => stick.LengthSquared() < 0.04f ? Vector2.Zero : stick;
}
