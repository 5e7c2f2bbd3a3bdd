/*
 * Checks how desktop settings pass between a ProgressStore and the game. The load tests put raw
 * values into a store without a file, call ComfortSettings.Load, and compare the settings and the
 * log. The restart test goes the long way: one Harness changes settings and flushes them to a JSON
 * file, and a second Harness opens that file. A value that cannot be used as stored must be
 * replaced and logged under its key.
 */
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.DesktopComforts;

public class SettingsStoreTests
{
    /// <summary>
    /// Renders one setting as text so that a single theory can cover numbers, flags, sizes and
    /// keys. Sensitivity goes through ComfortSettings.Text, which gives two decimals, so 0.5 reads
    /// "0.50". A key without a case throws, so a new row cannot pass without being looked at.
    /// </summary>
    private static string Field(DesktopSettings s, string key) => key switch
    {
        ComfortSettings.MouseSensitivity => ComfortSettings.Text(s.MouseSensitivity),
        ComfortSettings.InvertLook => s.InvertLook.ToString(),
        ComfortSettings.FieldOfView => s.FieldOfView.ToString(),
        ComfortSettings.MasterVolume => s.MasterVolume.ToString(),
        ComfortSettings.Resolution => s.Resolution.ToString(),
        ComfortSettings.FrameCap => s.FrameCap.ToString(),
        ComfortSettings.VSync => s.VSync.ToString(),
        ComfortSettings.CrosshairColor => s.CrosshairColor.ToString(),
        ComfortSettings.HealthColors => s.HealthColors.ToString(),
        ComfortSettings.ToggleAim => s.ToggleAim.ToString(),
        ComfortSettings.ReduceMotion => s.ReduceMotion.ToString(),
        ComfortSettings.Brightness => s.Brightness.ToString(),
        ComfortSettings.Quality => s.Quality.ToString(),
        ComfortSettings.DamageNumbers => s.DamageNumbers.ToString(),
        "bind.Reload.key" => s.Bindings.KeyOf(PlayerAction.Reload).ToString(),
        "bind.Jump.key" => s.Bindings.KeyOf(PlayerAction.Jump).ToString(),
        "bind.Jump.pad" => s.Bindings.PadOf(PlayerAction.Jump).ToString(),
        _ => throw new ArgumentException(key),
    };

    [Fact]
    public void A_fresh_store_gives_the_defaults_and_writes_nothing()
    {
        var log = new Log();
        var store = new ProgressStore(null, log);
        var s = ComfortSettings.Load(store, log);
        Assert.Equal(DesktopSettings.Defaults, s);
        Assert.Equal(68, s.FieldOfView);
        Assert.False(s.VSync);
        Assert.Equal(60, s.FrameCap);
        Assert.Equal(Key.R, s.Bindings.KeyOf(PlayerAction.Reload));
        // Loading must only read: a default is not a problem to log, nor a value to save.
        Assert.Empty(log.Lines);
        Assert.Empty(store.Ints);
        Assert.Empty(store.Strings);
    }

    /// <summary>
    /// Numbers outside a range move to the nearest bound: a field of view of 500 becomes 110 and -3
    /// becomes 50. Text that is no number gives the default, as "wide" gives 68. NaN needs its own
    /// check, because it parses as a float and passes through a clamp. The frame cap accepts 0
    /// besides 30 to 1000, so 10 rises to 30 but -5 becomes 0. Flags accept 0 and 1; a 7 falls back
    /// to the default. A bad resolution is replaced whole, not clamped side by side.
    /// </summary>
    [Theory]
    // key, stored as int?, stored value → value used, logged
    [InlineData(ComfortSettings.FieldOfView, true, "90", "90", false)]
    [InlineData(ComfortSettings.FieldOfView, true, "500", "110", true)]
    [InlineData(ComfortSettings.FieldOfView, false, "95", "95", false)]
    [InlineData(ComfortSettings.FieldOfView, false, "wide", "68", true)]
    [InlineData(ComfortSettings.FieldOfView, true, "-3", "50", true)]
    [InlineData(ComfortSettings.MouseSensitivity, false, "0.5", "0.50", false)]
    [InlineData(ComfortSettings.MouseSensitivity, false, "fast", "1.00", true)]
    [InlineData(ComfortSettings.MouseSensitivity, false, "NaN", "1.00", true)]
    [InlineData(ComfortSettings.MouseSensitivity, false, "40", "5.00", true)]
    [InlineData(ComfortSettings.MouseSensitivity, false, "0", "0.10", true)]
    [InlineData(ComfortSettings.MasterVolume, true, "-3", "0", true)]
    [InlineData(ComfortSettings.MasterVolume, true, "900", "100", true)]
    [InlineData(ComfortSettings.InvertLook, true, "1", "True", false)]
    [InlineData(ComfortSettings.DamageNumbers, true, "1", "True", false)]
    [InlineData(ComfortSettings.DamageNumbers, false, "maybe", "False", true)]
    [InlineData(ComfortSettings.InvertLook, true, "7", "False", true)]
    [InlineData(ComfortSettings.VSync, true, "0", "False", false)]
    [InlineData(ComfortSettings.Resolution, false, "1920x1080", "1920x1080", false)]
    [InlineData(ComfortSettings.Resolution, false, "huge", "1280x720", true)]
    [InlineData(ComfortSettings.Resolution, false, "100x100", "1280x720", true)]
    [InlineData(ComfortSettings.Resolution, false, "99999x10", "1280x720", true)]
    [InlineData(ComfortSettings.Resolution, false, "-1920x1080", "1280x720", true)]
    [InlineData(ComfortSettings.FrameCap, true, "144", "144", false)]
    [InlineData(ComfortSettings.FrameCap, true, "10", "30", true)]
    [InlineData(ComfortSettings.FrameCap, true, "5000", "1000", true)]
    [InlineData(ComfortSettings.FrameCap, true, "0", "0", false)]
    [InlineData(ComfortSettings.FrameCap, true, "-5", "0", true)]
    [InlineData(ComfortSettings.CrosshairColor, true, "2", "2", false)]
    [InlineData(ComfortSettings.CrosshairColor, true, "9", "3", true)]
    [InlineData(ComfortSettings.HealthColors, false, "purple", "0", true)]
    [InlineData(ComfortSettings.HealthColors, true, "-1", "0", true)]
    [InlineData(ComfortSettings.ToggleAim, true, "1", "True", false)]
    [InlineData(ComfortSettings.ReduceMotion, true, "2", "False", true)]
    [InlineData(ComfortSettings.Brightness, true, "120", "120", false)]
    [InlineData(ComfortSettings.Brightness, true, "900", "150", true)]
    [InlineData(ComfortSettings.Brightness, false, "dim", "100", true)]
    [InlineData(ComfortSettings.Quality, true, "0", "0", false)]
    [InlineData(ComfortSettings.Quality, true, "7", "1", true)]
    [InlineData("bind.Reload.key", false, "H", "H", false)]
    [InlineData("bind.Reload.key", false, "Banana", "R", true)]
    [InlineData("bind.Reload.key", false, "5", "R", true)]
    [InlineData("bind.Reload.key", false, "Escape", "R", true)]
    [InlineData("bind.Reload.key", false, "PadX", "R", true)]
    [InlineData("bind.Jump.pad", false, "Space", "PadA", true)]
    // Reload keeps R; the second action holding it is left unbound rather than doing two things.
    [InlineData("bind.Jump.key", false, "R", "None", true)]
    public void A_stored_value_is_used_clamped_or_replaced_by_its_default(string key, bool asInt, string raw, string used, bool logged)
    {
        var log = new Log();
        var store = new ProgressStore(null, log);
        // The stored type is part of the case: a field of view saved as the text "95" must load as
        // well as the integer 90. Rows marked as int need a raw value that int.Parse accepts.
        if (asInt) store.SetInt(key, int.Parse(raw));
        else store.SetString(key, raw);
        var s = ComfortSettings.Load(store, log);
        // For bindings this compares key names. An unknown name, a bare number, Escape, or a key
        // from the wrong device column brings back that action's default, so "PadX" for the Reload
        // key gives R and "Space" for the Jump pad gives PadA.
        Assert.Equal(used, Field(s, key));
        // Both directions matter: a replaced value must leave a line for its key, and a usable one
        // must leave none. The number of lines is not checked.
        Assert.Equal(logged, log.Lines.Any(l => l.StartsWith("Settings: " + key)));
    }

    [Fact]
    public void Settings_and_bindings_survive_a_restart_and_leave_the_games_own_keys_alone()
    {
        // The GUID gives each run its own folder. Nothing here creates it, so the store has to do
        // that when it writes.
        var path = Path.Combine(Path.GetTempPath(), "zs-comforts-" + Guid.NewGuid().ToString("N"), "progress.json");
        try
        {
            var first = new Harness(store: new ProgressStore(new JsonStoreFile(path), null));
            var comforts = Comforts.Of(first.Engine)!;
            // Values are picked away from the defaults, such as 90 against 68 for the field of
            // view and 144 against 60 for the frame cap. A setting dropped on its way to disk
            // would come back as its default and break the comparison below.
            var changed = (comforts.Current with
            {
                MouseSensitivity = 2.5f, InvertLook = true, FieldOfView = 90, MasterVolume = 40, Fullscreen = true,
                Resolution = new Resolution(1920, 1080), FrameCap = 144, VSync = true, ShowFps = true, AntiAliasing = true,
                CrosshairColor = 2, HealthColors = 1, ToggleAim = true, ToggleCrouch = true, ReduceMotion = true,
            }).Rebind(PlayerAction.Reload, BindColumn.Key, Key.H).Rebind(PlayerAction.Jump, BindColumn.Pad, Key.PadY);
            comforts.Set(changed);
            // The setting is a percentage and the engine wants a fraction: 40 / 100 = 0.4. It
            // applies on Set, without a restart.
            Assert.Equal(0.4f, first.Engine.Audio.MasterVolume);
            // The second store reads the file, so pending changes must be on disk before it opens.
            first.Store.Flush();

            var second = new Harness(store: new ProgressStore(new JsonStoreFile(path), null));
            // One assertion covers the whole settings value. It holds only while the settings and
            // their bindings compare by content, since the second harness builds its own objects
            // from the file. A new setting that is not saved goes unnoticed here until it is given
            // a value above.
            Assert.Equal(changed, Comforts.Of(second.Engine)!.Current);
            Assert.Equal(0.4f, second.Engine.Audio.MasterVolume);
            // The control scheme is checked apart from the settings, because loading them
            // correctly does not prove that they were passed on to the controls.
            var scheme = ControlScheme.For(second.Engine);
            Assert.Equal(Key.H, scheme.Bindings.KeyOf(PlayerAction.Reload));
            Assert.Equal(Key.PadY, scheme.Bindings.PadOf(PlayerAction.Jump));
            Assert.True(scheme.InvertLook);
            Assert.True(scheme.ToggleAim && scheme.ToggleCrouch);
            Assert.Equal(Accessibility.ReducedMotion, scheme.Motion);
            // Settings share the store with the game's progress, and the two prefixes keep them
            // apart. A new setting stored under another prefix fails here.
            Assert.DoesNotContain(second.Store.Ints.Keys, k => !k.StartsWith("opt.") && !k.StartsWith("bind."));
            Assert.DoesNotContain(second.Store.Strings.Keys, k => !k.StartsWith("opt.") && !k.StartsWith("bind."));
        }
        finally
        {
            // A missing folder also raises an IOException, so cleanup cannot hide the failure of a
            // test that stopped before the first write.
            try { Directory.Delete(Path.GetDirectoryName(path)!, true); } catch (IOException) { }
        }
    }
}
