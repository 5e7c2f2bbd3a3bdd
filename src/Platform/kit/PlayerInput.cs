using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>The player's actions, bound to keys, mouse and gamepad in one table.</summary>
public enum PlayerAction
{
    Fire, Aim, Reload, Grenade, Melee, Sprint, Crouch, Prone, Jump, LeanLeft, LeanRight, Use, CameraToggle,
    Slot1, Slot2, Slot3, Slot4, Slot5, Slot6,
}

/// <summary>
/// Buttons and axes of the player, read once a frame from the engine's input (keyboard + mouse and
/// gamepad) and from scripted or automatic players, which set the same actions.
/// </summary>
public sealed class PlayerInput : Component
{
    private static readonly int ActionCount = Enum.GetValues<PlayerAction>().Length;

    /// <summary>Every binding: an action and the keys or buttons that make it.</summary>
    public static readonly (PlayerAction action, Key[] keys)[] Bindings =
    {
        (PlayerAction.Fire, new[] { Key.MouseLeft, Key.PadRightTrigger }),
        (PlayerAction.Aim, new[] { Key.MouseRight, Key.PadLeftTrigger }),
        (PlayerAction.Reload, new[] { Key.R, Key.PadX }),
        (PlayerAction.Grenade, new[] { Key.G, Key.PadRightBumper }),
        (PlayerAction.Melee, new[] { Key.V, Key.PadRightStick }),
        (PlayerAction.Sprint, new[] { Key.LeftShift, Key.PadLeftStick }),
        (PlayerAction.Crouch, new[] { Key.C, Key.LeftControl, Key.PadB }),
        (PlayerAction.Prone, new[] { Key.Z, Key.PadDown }),
        (PlayerAction.Jump, new[] { Key.Space, Key.PadA }),
        (PlayerAction.LeanLeft, new[] { Key.Q, Key.PadLeft }),
        (PlayerAction.LeanRight, new[] { Key.E, Key.PadRight }),
        (PlayerAction.Use, new[] { Key.F, Key.PadY }),
        (PlayerAction.CameraToggle, new[] { Key.T, Key.PadBack }),
        (PlayerAction.Slot1, new[] { Key.Num1 }),
        (PlayerAction.Slot2, new[] { Key.Num2 }),
        (PlayerAction.Slot3, new[] { Key.Num3 }),
        (PlayerAction.Slot4, new[] { Key.Num4 }),
        (PlayerAction.Slot5, new[] { Key.Num5 }),
        (PlayerAction.Slot6, new[] { Key.Num6 }),
    };

    /// <summary>Degrees of turn per pixel of mouse motion.</summary>
    public float mouseSensitivity = 0.12f;
    /// <summary>Mouse and right stick up look down.</summary>
    public bool invertLook;
    /// <summary>Degrees per second at full stick.</summary>
    public float padLookSpeed = 160f;
    /// <summary>Read the engine's devices (off: only scripts and the bot drive the player).</summary>
    public bool fromDevices = true;

    private readonly bool[] _held = new bool[ActionCount];
    private readonly bool[] _prev = new bool[ActionCount];
    private readonly bool[] _down = new bool[ActionCount];
    private readonly bool[] _scriptHeld = new bool[ActionCount];
    private readonly bool[] _scriptTap = new bool[ActionCount];
    private long _frame = -1;
    private Vector2 _move, _look;
    private Vector2 _scriptLook;
    private int _capturedFrames;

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

    public void ReleaseAll()
    {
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
        if (fromDevices)
        {
            foreach (var (action, keys) in Bindings)
            {
                int i = (int)action;
                foreach (var k in keys)
                {
                    if (uiTookPointer && (k == Key.MouseLeft || k == Key.MouseRight)) continue;
                    if (input.IsHeld(k)) _held[i] = true;
                    if (input.WentDown(k)) _down[i] = true;
                }
            }
        }
        for (int i = 0; i < ActionCount; i++) if (_held[i] && !_prev[i]) _down[i] = true;

        var move = ScriptMove;
        var look = _scriptLook;
        _scriptLook = Vector2.Zero;
        if (fromDevices)
        {
            if (input.IsHeld(Key.W) || input.IsHeld(Key.Up)) move.Y += 1;
            if (input.IsHeld(Key.S) || input.IsHeld(Key.Down)) move.Y -= 1;
            if (input.IsHeld(Key.D) || input.IsHeld(Key.Right)) move.X += 1;
            if (input.IsHeld(Key.A) || input.IsHeld(Key.Left)) move.X -= 1;
            move += Dead(new Vector2(input.Get(Axis.PadLeftX), -input.Get(Axis.PadLeftY)));
            // Taking the cursor recentres it; the jump that follows is not the player's motion.
            _capturedFrames = input.CursorCaptured ? _capturedFrames + 1 : 0;
            var device = Dead(new Vector2(input.Get(Axis.PadRightX), input.Get(Axis.PadRightY))) * padLookSpeed * Engine.Clock.UnscaledDt;
            if (_capturedFrames > 2)
                device += new Vector2(input.Get(Axis.MouseX), input.Get(Axis.MouseY)) * mouseSensitivity;
            if (invertLook) device.Y = -device.Y;
            look += device;
        }
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        _move = move;
        _look = look;
    }

    private static Vector2 Dead(Vector2 stick) => stick.LengthSquared() < 0.04f ? Vector2.Zero : stick;
}
