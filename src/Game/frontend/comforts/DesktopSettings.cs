using System.Globalization;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>A window size in pixels.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    public const int MinWidth = 640, MinHeight = 360, MaxWidth = 7680, MaxHeight = 4320;

    public override string ToString() => Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);

    /// <summary>"1280x720"; false for anything else.</summary>
    public static bool TryParse(string text, out Resolution r)
    {
        r = default;
        int x = text.IndexOf('x');
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        r = new Resolution(w, h);
        return true;
    }

    public Resolution Clamped() => new(Math.Clamp(Width, MinWidth, MaxWidth), Math.Clamp(Height, MinHeight, MaxHeight));
}

/// <summary>
/// The desktop comforts: look, display, sound and bindings. Plain data; <see cref="ComfortSettings"/>
/// keeps it under its own keys and <see cref="Comforts"/> applies it.
/// </summary>
public sealed record DesktopSettings
{
    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;
    public const int MinFieldOfView = 50, MaxFieldOfView = 110;
    /// <summary>Frame cap meaning no cap.</summary>
    public const int CapNone = 0;
    public const int MinFrameCap = 30, MaxFrameCap = 1000;
    public const int MinBrightness = 50, MaxBrightness = 150;
    /// <summary>Picture quality: plain colours, or surfaces painted with their patterns.</summary>
    public const int QualityLow = 0, QualityHigh = 1;

    /// <summary>Multiplier on mouse look.</summary>
    public float MouseSensitivity { get; init; } = 1f;
    public bool InvertLook { get; init; }
    /// <summary>Vertical field of view in play, degrees.</summary>
    public int FieldOfView { get; init; } = 68;
    /// <summary>Percent, on top of the game's own music and sound switches.</summary>
    public int MasterVolume { get; init; } = 100;
    /// <summary>Borderless over the whole display.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Window size when not fullscreen.</summary>
    public Resolution Resolution { get; init; } = new(1280, 720);
    /// <summary>Frames per second at most: 30..1000, or <see cref="CapNone"/>.</summary>
    public int FrameCap { get; init; } = 60;
    public bool VSync { get; init; }
    /// <summary>Multisampled edges; the drawing context takes it when the window opens.</summary>
    public bool AntiAliasing { get; init; }
    public bool ShowFps { get; init; }
    /// <summary>Percent: raises (over 100) or lowers the gamma of every look.</summary>
    public int Brightness { get; init; } = 100;
    /// <summary><see cref="QualityLow"/> or <see cref="QualityHigh"/>.</summary>
    public int Quality { get; init; } = QualityHigh;
    /// <summary>Index into <see cref="Accessibility.CrosshairColors"/>.</summary>
    public int CrosshairColor { get; init; }
    /// <summary>Index into <see cref="Accessibility.HealthColors"/>.</summary>
    public int HealthColors { get; init; }
    /// <summary>A press of aim turns it on until the next press, instead of holding.</summary>
    public bool ToggleAim { get; init; }
    /// <summary>A press of crouch goes down until the next press (as the game always had it); off, crouch while held.</summary>
    public bool ToggleCrouch { get; init; } = true;
    /// <summary>Less camera bob and softer flashes.</summary>
    public bool ReduceMotion { get; init; }
    /// <summary>Spoken lines of allies shown as text at the foot of the screen, in the player's language.</summary>
    public bool Subtitles { get; init; } = true;
    /// <summary>What each bullet took off an enemy floats up from the hit.</summary>
    public bool DamageNumbers { get; init; }
    public ControlBindings Bindings { get; init; } = ControlBindings.Defaults;

    public static readonly DesktopSettings Defaults = new();

    /// <summary>The choices the page steps through.</summary>
    public static readonly Resolution[] Resolutions =
        { new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160) };
    public static readonly int[] FrameCaps = { 30, 60, 90, 120, 144, 165, 240, CapNone };

    /// <summary>Keys that keep their own meaning and are never bound: the back key and the fullscreen key.</summary>
    public static bool Reserved(BindColumn column, Key k) =>
        column == BindColumn.Key ? k is Key.Escape or Key.F11 || ControlBindings.IsPadButton(k) : k == Key.PadStart || !ControlBindings.IsPadButton(k);

    /// <summary>
    /// Binds <paramref name="k"/> to the action; an action that had it takes the action's old one, so
    /// no key ever does two things.
    /// </summary>
    public DesktopSettings Rebind(PlayerAction action, BindColumn column, Key k)
    {
        if (Reserved(column, k)) return this;
        var b = Bindings;
        var old = b.Get(action, column);
        if (old == k) return this;
        if (b.ActionWith(column, k) is { } other) b = b.With(other, column, old);
        return this with { Bindings = b.With(action, column, k) };
    }
}
