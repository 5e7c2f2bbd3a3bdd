/*
 * Polls raylib's current device state and writes it into an InputState, so the rest of the game
 * sees its own Key and Axis values and no raylib types. Two static tables pair raylib codes with
 * the game's keys; Read walks the keyboard table, then handles the mouse, the cursor and, through
 * ReadPad, gamepad 0. The host calls Read once per window frame before stepping the engine, and
 * takes FullscreenToggle from the same object afterwards. Between frames the object remembers only
 * that flag and the cursor mode it last applied.
 */
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>Reads the keyboard, mouse and first gamepad into the engine's input each frame.</summary>
public sealed class DeviceInput
{
    private static readonly (KeyboardKey raylib, Key ours)[] Keys = BuildKeys();
    private static readonly (GamepadButton raylib, Key ours)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLeftBumper), (GamepadButton.RightTrigger1, Key.PadRightBumper),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadBack),
        (GamepadButton.LeftThumb, Key.PadLeftStick), (GamepadButton.RightThumb, Key.PadRightStick),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
    };

    /// <summary>
    /// Cursor mode last applied to the window. It starts false, matching the visible, free cursor a
    /// new raylib window has.
    /// </summary>
    private bool _captured;

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        // Adding i works only while both enums number these keys consecutively: i = 25 must land
        // on Z in each. Reordering Key's letters, digits or function keys would silently remap
        // input.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Num0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        });
        return list.ToArray();
    }

    /// <summary>True on the frame the player asked to switch fullscreen (F11 or Alt+Enter).</summary>
    public bool FullscreenToggle { get; private set; }

    public void Read(InputState input)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // IsKeyPressed is true only on the frame a key goes down, so holding F11 or Alt+Enter
        // toggles once; Alt itself only has to be held.
        FullscreenToggle = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
        for (int i = 0; i < Keys.Length; i++)
        {
            var (rk, k) = Keys[i];
            bool down = Raylib.IsKeyDown(rk);
            // Alt+Enter belongs to the window, not to the game.
            if (k == Key.Enter) down = (down || Raylib.IsKeyDown(KeyboardKey.KpEnter)) && !alt;
            // A gamepad's Start is the device back key too: it pauses a level and steps back through menus.
            if (k == Key.Escape) down = down || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            // Written for keys that are up as well, so a release reaches the input on the next
            // Read.
            input.SetKey(k, down);
        }

        input.SetKey(Key.MouseLeft, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetKey(Key.MouseRight, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetKey(Key.MouseMiddle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.SetAxis(Axis.MouseWheel, Raylib.GetMouseWheelMove());
        // Motion in screen pixels this frame, down positive.
        var delta = Raylib.GetMouseDelta();
        input.SetAxis(Axis.MouseX, delta.X);
        input.SetAxis(Axis.MouseY, delta.Y);

        // raylib is called only when the requested mode changes, not on each frame.
        if (input.CursorCaptured != _captured)
        {
            _captured = input.CursorCaptured;
            if (_captured) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        input.Pointer = Raylib.GetMousePosition();
        // Uses the mode just applied, so the pointer is already reported absent on the frame
        // capture begins.
        input.PointerPresent = !_captured && Raylib.IsCursorOnScreen();

        ReadPad(input);
    }

    private static void ReadPad(InputState input)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        // With no gamepad this writes false for the whole table, so a button held while unplugging
        // does not stay down.
        for (int i = 0; i < PadButtons.Length; i++)
            input.SetKey(PadButtons[i].ours, pad && Raylib.IsGamepadButtonDown(0, PadButtons[i].raylib));
        // Without a pad the triggers stay 0; sending a raw 0 through the conversion below would
        // give 0.5, a half-pulled trigger.
        float lx = 0, ly = 0, rx = 0, ry = 0, lt = 0, rt = 0;
        if (pad)
        {
            lx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            ly = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            rx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            ry = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            // Triggers rest at -1 and go to +1; ours run 0..1.
            lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
            rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
        }
        input.SetAxis(Axis.PadLeftX, lx);
        input.SetAxis(Axis.PadLeftY, ly);
        input.SetAxis(Axis.PadRightX, rx);
        input.SetAxis(Axis.PadRightY, ry);
        input.SetAxis(Axis.PadLeftTrigger, lt);
        input.SetAxis(Axis.PadRightTrigger, rt);
        // The trigger also acts as a button, down past half travel or when the driver reports it
        // as a digital button. A raw 0.2 becomes 0.6 and counts; a raw 0 becomes exactly 0.5 and
        // does not.
        input.SetKey(Key.PadLeftTrigger, pad && (lt > 0.5f || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2)));
        input.SetKey(Key.PadRightTrigger, pad && (rt > 0.5f || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2)));
    }
}
