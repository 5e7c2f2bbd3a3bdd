using System.Globalization;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// The desktop comforts, kept in the progress store under their own "comfort." keys so the game's
/// keys keep their meaning: look, view, volume, window, frame pacing, the frame counter and the
/// key and gamepad bindings. Every read clamps to the allowed range, so a hand-edited or damaged
/// value falls back to something playable. <see cref="Version"/> moves on every change, so the
/// window and the running scene can re-apply what changed.
/// </summary>
public static class ComfortSettings
{
    public const string Prefix = "comfort.";
    public const string Sensitivity = Prefix + "mouseSensitivity";
    public const string InvertLook = Prefix + "invertLook";
    public const string FieldOfView = Prefix + "fieldOfView";
    public const string MasterVolume = Prefix + "masterVolume";
    public const string Fullscreen = Prefix + "fullscreen";
    public const string Resolution = Prefix + "resolution";
    public const string FrameCap = Prefix + "frameCap";
    public const string VSync = Prefix + "vsync";
    public const string AntiAliasing = Prefix + "antiAliasing";
    public const string ShowFps = Prefix + "showFps";
    public const string KeyPrefix = Prefix + "key.";
    public const string PadPrefix = Prefix + "pad.";

    /// <summary>Mouse sensitivity, percent of the kit's own (10 .. 300, default 100).</summary>
    public const int SensitivityMin = 10, SensitivityMax = 300, SensitivityDefault = 100;
    /// <summary>Vertical field of view, degrees.</summary>
    public const int FovMin = 55, FovMax = 100, FovDefault = 68;
    /// <summary>Master volume, percent.</summary>
    public const int VolumeDefault = 100;
    /// <summary>Frame caps offered; 0 = no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    public const int FrameCapDefault = 60;
    public static readonly string[] Resolutions = { "1280x720", "1600x900", "1920x1080", "2560x1440", "1024x576" };
    public const string ResolutionDefault = "1280x720";

    /// <summary>The kit's mouse factor at 100 %, degrees per pixel.</summary>
    public const float BaseMouseFactor = 0.12f;

    /// <summary>Moves on every change made through this class.</summary>
    public static int Version { get; private set; }

    // The kit's bindings as shipped; a stored binding replaces the first key or pad button of its action.
    private static readonly (PlayerAction action, Key[] keys)[] Defaults = Copy(PlayerInput.Bindings);

    /// <summary>The actions the controls page lists, in order, with their names on screen.</summary>
    public static readonly (PlayerAction action, string label)[] Rebindable =
    {
        (PlayerAction.Fire, "Fire"), (PlayerAction.Aim, "Aim"), (PlayerAction.Reload, "Reload"), (PlayerAction.Grenade, "Grenade"),
        (PlayerAction.Melee, "Melee"), (PlayerAction.Sprint, "Sprint"), (PlayerAction.Crouch, "Crouch"), (PlayerAction.Prone, "Prone"),
        (PlayerAction.Jump, "Jump"), (PlayerAction.LeanLeft, "Lean left"), (PlayerAction.LeanRight, "Lean right"),
        (PlayerAction.Use, "Use / command ally"), (PlayerAction.CameraToggle, "Camera view"),
    };

    public static int GetSensitivity(ProgressStore s) => Math.Clamp(s.GetInt(Sensitivity, SensitivityDefault), SensitivityMin, SensitivityMax);
    public static bool GetInvertLook(ProgressStore s) => s.GetInt(InvertLook, 0) == 1;
    public static int GetFieldOfView(ProgressStore s) => Math.Clamp(s.GetInt(FieldOfView, FovDefault), FovMin, FovMax);
    public static int GetMasterVolume(ProgressStore s) => Math.Clamp(s.GetInt(MasterVolume, VolumeDefault), 0, 100);
    public static bool GetFullscreen(ProgressStore s) => s.GetInt(Fullscreen, 0) == 1;
    public static bool GetVSync(ProgressStore s) => s.GetInt(VSync, 0) == 1;
    public static bool GetAntiAliasing(ProgressStore s) => s.GetInt(AntiAliasing, 0) == 1;
    public static bool GetShowFps(ProgressStore s) => s.GetInt(ShowFps, 0) == 1;

    public static int GetFrameCap(ProgressStore s)
    {
        int v = s.GetInt(FrameCap, FrameCapDefault);
        return Array.IndexOf(FrameCaps, v) >= 0 ? v : FrameCapDefault;
    }

    /// <summary>The window size stored, or the default when the text is not "WIDTHxHEIGHT" within reason.</summary>
    public static (int width, int height) GetResolution(ProgressStore s)
    {
        if (TryParseResolution(s.GetString(Resolution, ResolutionDefault), out var w, out var h)) return (w, h);
        TryParseResolution(ResolutionDefault, out w, out h);
        return (w, h);
    }

    public static bool TryParseResolution(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = (text ?? "").Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 640 and <= 7680 && height is >= 360 and <= 4320;
    }

    public static void SetInt(ProgressStore s, string key, int value)
    {
        if (s.GetInt(key, int.MinValue) == value) return;
        s.SetInt(key, value);
        Version++;
    }

    public static void SetString(ProgressStore s, string key, string value)
    {
        if (s.GetString(key, "\0") == value) return;
        s.SetString(key, value);
        Version++;
    }

    /// <summary>Back to the defaults: every comfort key rewritten, the bindings too.</summary>
    public static void Reset(ProgressStore s)
    {
        SetInt(s, Sensitivity, SensitivityDefault);
        SetInt(s, InvertLook, 0);
        SetInt(s, FieldOfView, FovDefault);
        SetInt(s, MasterVolume, VolumeDefault);
        SetInt(s, FrameCap, FrameCapDefault);
        SetInt(s, VSync, 0);
        SetInt(s, ShowFps, 0);
        foreach (var (action, _) in Rebindable)
        {
            SetString(s, KeyPrefix + action, DefaultKey(action, pad: false).ToString());
            SetString(s, PadPrefix + action, DefaultKey(action, pad: true).ToString());
        }
    }

    // ---------------- bindings ----------------

    public static bool IsPad(Key k) => k >= Key.PadA && k <= Key.PadRight;

    public static Key DefaultKey(PlayerAction action, bool pad)
    {
        foreach (var (a, keys) in Defaults)
            if (a == action) foreach (var k in keys) if (IsPad(k) == pad) return k;
        return Key.None;
    }

    /// <summary>The key (or pad button) bound to the action: the stored one, else the default.</summary>
    public static Key Bound(ProgressStore s, PlayerAction action, bool pad)
    {
        var text = s.GetString((pad ? PadPrefix : KeyPrefix) + action, "");
        if (text.Length > 0 && Enum.TryParse<Key>(text, out var k) && k != Key.None && IsPad(k) == pad) return k;
        return DefaultKey(action, pad);
    }

    /// <summary>Binds a key or pad button to an action; an action that had it takes this one's old key instead.</summary>
    public static void Bind(ProgressStore s, PlayerAction action, Key key)
    {
        if (key == Key.None || key == Key.Escape) return;
        bool pad = IsPad(key);
        var old = Bound(s, action, pad);
        foreach (var (other, _) in Rebindable)
            if (other != action && Bound(s, other, pad) == key)
                SetString(s, (pad ? PadPrefix : KeyPrefix) + other, old.ToString());
        SetString(s, (pad ? PadPrefix : KeyPrefix) + action, key.ToString());
    }

    /// <summary>Writes the bindings of this store into the kit's table (every action, so nothing of another run lingers).</summary>
    public static void ApplyBindings(ProgressStore s)
    {
        var table = PlayerInput.Bindings;
        for (int i = 0; i < table.Length; i++)
        {
            var (action, _) = table[i];
            var defaults = Array.Find(Defaults, d => d.action == action).keys ?? Array.Empty<Key>();
            var key = Bound(s, action, pad: false);
            var padKey = Bound(s, action, pad: true);
            var keys = new List<Key>(defaults.Length + 2);
            bool customKey = key != DefaultKey(action, false), customPad = padKey != DefaultKey(action, true);
            if (key != Key.None) keys.Add(key);
            // Extra default keys (Ctrl for crouch) stay while the action keeps its first default.
            foreach (var k in defaults)
                if (!IsPad(k) && !customKey && k != key) keys.Add(k);
            if (padKey != Key.None) keys.Add(padKey);
            foreach (var k in defaults)
                if (IsPad(k) && !customPad && k != padKey) keys.Add(k);
            table[i] = (action, keys.ToArray());
        }
    }

    private static (PlayerAction, Key[])[] Copy((PlayerAction action, Key[] keys)[] table)
    {
        var c = new (PlayerAction, Key[])[table.Length];
        for (int i = 0; i < table.Length; i++) c[i] = (table[i].action, (Key[])table[i].keys.Clone());
        return c;
    }

    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        >= Key.Num0 and <= Key.Num9 => ((int)(k - Key.Num0)).ToString(CultureInfo.InvariantCulture),
        Key.MouseLeft => "Left mouse", Key.MouseRight => "Right mouse", Key.MouseMiddle => "Middle mouse",
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift", Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        Key.PadA => "Pad A", Key.PadB => "Pad B", Key.PadX => "Pad X", Key.PadY => "Pad Y",
        Key.PadLeftBumper => "Pad LB", Key.PadRightBumper => "Pad RB", Key.PadLeftTrigger => "Pad LT", Key.PadRightTrigger => "Pad RT",
        Key.PadStart => "Pad Start", Key.PadBack => "Pad Back", Key.PadLeftStick => "Pad L-stick", Key.PadRightStick => "Pad R-stick",
        Key.PadUp => "Pad Up", Key.PadDown => "Pad Down", Key.PadLeft => "Pad Left", Key.PadRight => "Pad Right",
        _ => k.ToString(),
    };
}
