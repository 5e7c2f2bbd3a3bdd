/*
 * Supplies the wording for controls. Action picks a label through a switch, while Key reads a
 * table that BuildKeyNames fills once, when the class is initialised. That table is indexed by the
 * numeric value of the key, which ties it to how the Key enum is numbered.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>What the controls page calls actions, keys and gamepad buttons.</summary>
public static class BindingNames
{
    /// <summary>The order the controls page lists the actions in.</summary>
    public static readonly PlayerAction[] Listed =
    {
        PlayerAction.MoveForward, PlayerAction.MoveBack, PlayerAction.MoveLeft, PlayerAction.MoveRight,
        PlayerAction.Sprint, PlayerAction.Jump, PlayerAction.Crouch, PlayerAction.Prone,
        PlayerAction.LeanLeft, PlayerAction.LeanRight, PlayerAction.Use, PlayerAction.CameraToggle,
        PlayerAction.Fire, PlayerAction.Aim, PlayerAction.Reload, PlayerAction.Grenade, PlayerAction.Melee,
        PlayerAction.Slot1, PlayerAction.Slot2, PlayerAction.Slot3, PlayerAction.Slot4, PlayerAction.Slot5, PlayerAction.Slot6,
    };

    /// <summary>
    /// Only labels that differ from the enum name have a case. Jump or Reload falls through to
    /// ToString, so a new action shows its identifier until it gets a case here.
    /// </summary>
    public static string Action(PlayerAction a) => a switch
    {
        PlayerAction.MoveForward => "Move forward",
        PlayerAction.MoveBack => "Move back",
        PlayerAction.MoveLeft => "Strafe left",
        PlayerAction.MoveRight => "Strafe right",
        PlayerAction.LeanLeft => "Lean left",
        PlayerAction.LeanRight => "Lean right",
        PlayerAction.CameraToggle => "Camera view",
        PlayerAction.Grenade => "Throw grenade",
        PlayerAction.Slot1 => "Gun 1",
        PlayerAction.Slot2 => "Gun 2",
        PlayerAction.Slot3 => "Gun 3",
        PlayerAction.Slot4 => "Gun 4",
        PlayerAction.Slot5 => "Gun 5",
        PlayerAction.Slot6 => "Gun 6",
        _ => a.ToString(),
    };

    private static readonly string[] KeyNames = BuildKeyNames();

    /// <summary>
    /// A number outside the table, such as a cast from a bad value, gives "?" instead of an
    /// exception.
    /// </summary>
    public static string Key(Key k) => (int)k >= 0 && (int)k < KeyNames.Length ? KeyNames[(int)k] : "?";

    private static string[] BuildKeyNames()
    {
        var keys = Enum.GetValues<Key>();
        // The length is the count of enum values and the index is the value itself, so the keys
        // must run from 0 without gaps. A gap would put the highest key past the end, and the
        // exception would make the whole class fail to initialise.
        var names = new string[keys.Length];
        foreach (var k in keys)
        {
            string s = k.ToString();
            // Cases are tried from the top, so the named pad keys must stay above the "Pad" prefix
            // case, which would turn PadUp into "Up" rather than "D-pad up". Num7 becomes "7" by
            // dropping three letters. The Platform prefix is needed because a bare Key in these
            // patterns would mean the method above.
            names[(int)k] = k switch
            {
                Platform.Key.None => "—",
                >= Platform.Key.Num0 and <= Platform.Key.Num9 => s.Substring(3),
                Platform.Key.LeftShift => "L Shift",
                Platform.Key.RightShift => "R Shift",
                Platform.Key.LeftControl => "L Ctrl",
                Platform.Key.RightControl => "R Ctrl",
                Platform.Key.LeftAlt => "L Alt",
                Platform.Key.RightAlt => "R Alt",
                Platform.Key.Up => "Arrow up",
                Platform.Key.Down => "Arrow down",
                Platform.Key.Left => "Arrow left",
                Platform.Key.Right => "Arrow right",
                Platform.Key.MouseLeft => "Mouse 1",
                Platform.Key.MouseRight => "Mouse 2",
                Platform.Key.MouseMiddle => "Mouse 3",
                Platform.Key.PadLeftBumper => "LB",
                Platform.Key.PadRightBumper => "RB",
                Platform.Key.PadLeftTrigger => "LT",
                Platform.Key.PadRightTrigger => "RT",
                Platform.Key.PadLeftStick => "L3",
                Platform.Key.PadRightStick => "R3",
                Platform.Key.PadUp => "D-pad up",
                Platform.Key.PadDown => "D-pad down",
                Platform.Key.PadLeft => "D-pad left",
                Platform.Key.PadRight => "D-pad right",
                _ when s.StartsWith("Pad", StringComparison.Ordinal) => s.Substring(3),
                _ => s,
            };
        }
        return names;
    }
}
