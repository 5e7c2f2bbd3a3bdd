/*
 * Moves the desktop settings between the progress store and a DesktopSettings object. Load starts
 * from the defaults and reads each entry through a helper that checks it, so one damaged entry
 * does not spoil the others. Save writes the same keys in the forms Load expects: switches as 0 or
 * 1, whole numbers as integers, and sensitivity, resolution and bindings as text. Bindings get a
 * second check after reading, since two entries that are valid alone can claim the same key.
 */
using System.Globalization;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// Keeps <see cref="DesktopSettings"/> in the progress store under keys of its own ("opt.*", "bind.*"),
/// apart from the game's keys. A value that cannot be read falls back to its default and one out of
/// range is clamped; each says so in the log, and nothing else is touched.
/// </summary>
public static class ComfortSettings
{
    /// <summary>
    /// These strings are the names in saved progress. Changing one makes Load miss the stored value
    /// and use the default.
    /// </summary>
    public const string MouseSensitivity = "opt.mouseSensitivity";
    public const string InvertLook = "opt.invertLook";
    public const string FieldOfView = "opt.fov";
    public const string MasterVolume = "opt.masterVolume";
    public const string Fullscreen = "opt.fullscreen";
    public const string Resolution = "opt.resolution";
    public const string FrameCap = "opt.frameCap";
    public const string VSync = "opt.vsync";
    public const string ShowFps = "opt.showFps";
    public const string AntiAliasing = "opt.antiAliasing";
    public const string Brightness = "opt.brightness";
    public const string Quality = "opt.quality";
    public const string CrosshairColor = "opt.crosshairColor";
    public const string HealthColors = "opt.healthBoardColors";
    public const string ToggleAim = "opt.toggleAim";
    public const string ToggleCrouch = "opt.toggleCrouch";
    public const string ReduceMotion = "opt.reduceShakeAndFlashes";
    public const string Subtitles = "opt.subtitles";
    public const string DamageNumbers = "opt.damageNumbers";

    /// <summary>
    /// Both arrays are indexed by the action's number, but the stored name holds its enum name, as
    /// in "bind.Reload.key". Reordering the actions therefore keeps saved bindings, while renaming
    /// one loses its binding.
    /// </summary>
    private static readonly string[] KeyKeys = BindKeys(".key");
    private static readonly string[] PadKeys = BindKeys(".pad");

    public static string BindKey(PlayerAction a, BindColumn c) => (c == BindColumn.Key ? KeyKeys : PadKeys)[(int)a];

    private static string[] BindKeys(string suffix)
    {
        var list = new string[ControlBindings.ActionCount];
        for (int i = 0; i < list.Length; i++) list[i] = "bind." + (PlayerAction)i + suffix;
        return list;
    }

    /// <summary>
    /// Writes nothing back: a corrected value lives only in the returned object until Save is
    /// called, so the same warning appears at each load until then.
    /// </summary>
    public static DesktopSettings Load(ProgressStore store, Log log)
    {
        var d = DesktopSettings.Defaults;
        float sens = d.MouseSensitivity;
        if (store.HasString(MouseSensitivity))
        {
            var raw = store.GetString(MouseSensitivity);
            // TryParse accepts "NaN", and NaN would pass both range comparisons below, so it is
            // refused here. A failed parse also leaves 0 in sens, which is why the default is put
            // back.
            if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out sens) || !float.IsFinite(sens))
            {
                Bad(log, MouseSensitivity, raw, Text(d.MouseSensitivity));
                sens = d.MouseSensitivity;
            }
            else if (sens < DesktopSettings.MinSensitivity || sens > DesktopSettings.MaxSensitivity)
            {
                sens = Math.Clamp(sens, DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity);
                OutOfRange(log, MouseSensitivity, raw, Text(sens));
            }
        }

        var res = d.Resolution;
        if (store.HasString(Resolution))
        {
            // The check below writes Frontend.Resolution because the bare name is the key constant
            // in this class. A failed parse overwrites res, so the default has to be assigned
            // again.
            var raw = store.GetString(Resolution);
            // A size beyond any display is a damaged value, not a wish for the largest window.
            if (!Frontend.Resolution.TryParse(raw, out res) || res.Clamped() != res) { Bad(log, Resolution, raw, d.Resolution.ToString()); res = d.Resolution; }
        }

        // ReadInt only enforces the outer limits, from CapNone to MaxFrameCap. The gap between
        // CapNone and MinFrameCap is closed by the step after it, which leaves CapNone itself
        // alone.
        int cap = ReadInt(store, log, FrameCap, d.FrameCap, DesktopSettings.CapNone, DesktopSettings.MaxFrameCap);
        // Between "no cap" and the lowest cap, a number means a cap: the lowest one.
        if (cap > DesktopSettings.CapNone && cap < DesktopSettings.MinFrameCap)
        {
            OutOfRange(log, FrameCap, Number(cap), Number(DesktopSettings.MinFrameCap));
            cap = DesktopSettings.MinFrameCap;
        }

        // The two colour choices take their upper limit from the Accessibility lists, so a colour
        // added there is accepted here without a change. Shortening a list makes a saved choice
        // beyond its end clamp to the last entry.
        return new DesktopSettings
        {
            MouseSensitivity = sens,
            InvertLook = ReadBool(store, log, InvertLook, d.InvertLook),
            FieldOfView = ReadInt(store, log, FieldOfView, d.FieldOfView, DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView),
            MasterVolume = ReadInt(store, log, MasterVolume, d.MasterVolume, 0, 100),
            Fullscreen = ReadBool(store, log, Fullscreen, d.Fullscreen),
            Resolution = res,
            FrameCap = cap,
            VSync = ReadBool(store, log, VSync, d.VSync),
            ShowFps = ReadBool(store, log, ShowFps, d.ShowFps),
            AntiAliasing = ReadBool(store, log, AntiAliasing, d.AntiAliasing),
            Brightness = ReadInt(store, log, Brightness, d.Brightness, DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness),
            Quality = ReadInt(store, log, Quality, d.Quality, DesktopSettings.QualityLow, DesktopSettings.QualityHigh),
            CrosshairColor = ReadInt(store, log, CrosshairColor, d.CrosshairColor, 0, Accessibility.CrosshairColors.Length - 1),
            HealthColors = ReadInt(store, log, HealthColors, d.HealthColors, 0, Accessibility.HealthColors.Length - 1),
            ToggleAim = ReadBool(store, log, ToggleAim, d.ToggleAim),
            ToggleCrouch = ReadBool(store, log, ToggleCrouch, d.ToggleCrouch),
            ReduceMotion = ReadBool(store, log, ReduceMotion, d.ReduceMotion),
            Subtitles = ReadBool(store, log, Subtitles, d.Subtitles),
            DamageNumbers = ReadBool(store, log, DamageNumbers, d.DamageNumbers),
            Bindings = ReadBindings(store, log),
        };
    }

    /// <summary>
    /// Writes all settings, also those still at their default. After one save, a changed default in
    /// the code no longer reaches that player.
    /// </summary>
    public static void Save(ProgressStore store, DesktopSettings s)
    {
        store.SetString(MouseSensitivity, Text(s.MouseSensitivity));
        store.SetInt(InvertLook, s.InvertLook ? 1 : 0);
        store.SetInt(FieldOfView, s.FieldOfView);
        store.SetInt(MasterVolume, s.MasterVolume);
        store.SetInt(Fullscreen, s.Fullscreen ? 1 : 0);
        store.SetString(Resolution, s.Resolution.ToString());
        store.SetInt(FrameCap, s.FrameCap);
        store.SetInt(VSync, s.VSync ? 1 : 0);
        store.SetInt(ShowFps, s.ShowFps ? 1 : 0);
        store.SetInt(AntiAliasing, s.AntiAliasing ? 1 : 0);
        store.SetInt(Brightness, s.Brightness);
        store.SetInt(Quality, s.Quality);
        store.SetInt(CrosshairColor, s.CrosshairColor);
        store.SetInt(HealthColors, s.HealthColors);
        store.SetInt(ToggleAim, s.ToggleAim ? 1 : 0);
        store.SetInt(ToggleCrouch, s.ToggleCrouch ? 1 : 0);
        store.SetInt(ReduceMotion, s.ReduceMotion ? 1 : 0);
        store.SetInt(Subtitles, s.Subtitles ? 1 : 0);
        store.SetInt(DamageNumbers, s.DamageNumbers ? 1 : 0);
        for (int i = 0; i < ControlBindings.ActionCount; i++)
        {
            var a = (PlayerAction)i;
            // Stored by name, as ReadBindings refuses numbers. An unbound action is saved as
            // "None", which reads back as unbound, whereas a missing entry gives the default key.
            store.SetString(KeyKeys[i], s.Bindings.KeyOf(a).ToString());
            store.SetString(PadKeys[i], s.Bindings.PadOf(a).ToString());
        }
    }

    private static ControlBindings ReadBindings(ProgressStore store, Log log)
    {
        // Stored keys are laid over the defaults, so a stored key can clash with the default of an
        // action that has no entry. The second loop settles that clash as well.
        var b = ControlBindings.Defaults;
        foreach (var column in new[] { BindColumn.Key, BindColumn.Pad })
        {
            var keys = column == BindColumn.Key ? KeyKeys : PadKeys;
            for (int i = 0; i < keys.Length; i++)
            {
                if (!store.HasString(keys[i])) continue;
                var a = (PlayerAction)i;
                // The test below lets Key.None through without asking Reserved, so an action may
                // be left unbound. IsDefined stops comma-joined names, which the parser accepts,
                // when they combine to a value that is no key.
                var raw = store.GetString(keys[i]);
                var def = ControlBindings.Defaults.Get(a, column);
                // Names only: the enum parser would also take a bare number.
                if (raw.Length == 0 || !char.IsLetter(raw[0]) || !Enum.TryParse(raw, ignoreCase: false, out Key k) || !Enum.IsDefined(k) || (k != Key.None && DesktopSettings.Reserved(column, k)))
                {
                    Bad(log, keys[i], raw, def.ToString());
                    // Nothing has replaced this action's default in b yet, so skipping the entry
                    // keeps it.
                    continue;
                }
                b = b.With(a, column, k);
            }
            // A key held by two actions (a hand-edited file) stays with the first; the other is left unbound.
            for (int i = 0; i < keys.Length; i++)
            {
                var a = (PlayerAction)i;
                var k = b.Get(a, column);
                // If actions 3 and 7 hold the same key, ActionWith answers 3: the pass for 3 moves
                // on and the pass for 7 clears its key. Unbound actions are skipped, or they would
                // count as sharing None.
                if (k == Key.None || b.ActionWith(column, k) == a) continue;
                log.Warn($"Settings: {keys[i]} '{k}' is already bound to {b.ActionWith(column, k)}; left unbound");
                b = b.With(a, column, Key.None);
            }
        }
        return b;
    }

    /// <summary>
    /// An integer entry wins over a text one, and a missing entry gives the default without a
    /// warning. For the master volume, the text "150" is clamped to 100, while "loud" gives the
    /// default.
    /// </summary>
    private static int ReadInt(ProgressStore store, Log log, string key, int def, int min, int max)
    {
        int v;
        string raw;
        if (store.HasInt(key)) { v = store.GetInt(key); raw = Number(v); }
        else if (store.HasString(key))
        {
            // A number written as text (a hand-edited file) still counts.
            raw = store.GetString(key);
            // Only digits with an optional sign pass, so "80.5" is refused. A number too large for
            // an int fails here too and gives the default, not the maximum.
            if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v)) { Bad(log, key, raw, Number(def)); return def; }
        }
        else return def;
        if (v >= min && v <= max) return v;
        int clamped = Math.Clamp(v, min, max);
        OutOfRange(log, key, raw, Number(clamped));
        return clamped;
    }

    private static bool ReadBool(ProgressStore store, Log log, string key, bool def)
    {
        if (!store.HasInt(key) && !store.HasString(key)) return def;
        // Both storage forms become text, so one comparison serves them. Only exactly 0 and 1
        // count: "true" or 2 logs a warning and gives the default.
        string raw = store.HasInt(key) ? Number(store.GetInt(key)) : store.GetString(key);
        if (raw == "0") return false;
        if (raw == "1") return true;
        Bad(log, key, raw, def ? "1" : "0");
        return def;
    }

    /// <summary>
    /// Only reports; the caller applies the fallback it names.
    /// </summary>
    private static void Bad(Log log, string key, string raw, string used) =>
        log.Warn($"Settings: {key} '{raw}' cannot be read; using the default {used}");

    private static void OutOfRange(Log log, string key, string raw, string used) =>
        log.Warn($"Settings: {key} '{raw}' is out of range; using {used}");

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Keeps two decimals, so a sensitivity of 1.237 is saved as "1.24" and comes back as that. The
    /// invariant culture keeps the decimal point that Load parses.
    /// </summary>
    public static string Text(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
