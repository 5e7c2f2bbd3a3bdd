/*
 * Checks the accessibility choices in two ways. The colour tests simulate a kind of sight with a
 * matrix on linear RGB, convert the result to L*a*b* and require a minimum distance between
 * colours that must not be confused. The other tests load a level in the harness, change the
 * settings through Comforts.Set and read what the running game does a frame later.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.DesktopComforts;

public class AccessibilityTests
{
    // Full-strength red-, green- and blue-weak sight in linear RGB (Machado, Oliveira and Fernandes, 2009).
    private static readonly (string name, float[,] m)[] Sights =
    {
        ("protan", new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deutan", new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritan", new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    };

    /// <summary>
    /// Undoes the sRGB curve, because the sight matrices and the XYZ sums work on linear light.
    /// Byte 10 (0.039) is still on the straight part; byte 11 (0.043) takes the power curve, and
    /// 128 comes out near 0.216.
    /// </summary>
    private static float Lin(byte c) { float v = c / 255f; return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f); }

    /// <summary>CIE L*a*b* of a colour as seen with the given sight (none: as is).</summary>
    private static (float L, float a, float b) Seen(ColorRgba c, float[,]? m)
    {
        float r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        // The tuple assignment computes all three results from the old r, g and b before storing
        // any. The clamp is needed because the matrices can leave the range: pure green under
        // protan gives a red of 1.05 and a blue of −0.05.
        if (m != null)
        {
            (r, g, b) = (Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0f, 1f),
                         Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0f, 1f),
                         Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0f, 1f));
        }
        // Linear RGB to XYZ, divided by the white point so that white gives about 1, 1, 1 and
        // therefore L 100 with a and b near 0.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f, y = 0.2126f * r + 0.7152f * g + 0.0722f * b, z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // Cube root with a straight piece near zero. Both meet at about 0.207, and F(0) = 16/116
        // makes black come out at L = 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    /// <summary>
    /// Straight-line distance in L*a*b*, with both colours seen through the same sight; black to
    /// white is about 100 in normal sight.
    /// </summary>
    private static float Apart(ColorRgba p, ColorRgba q, float[,]? m)
    {
        var (l1, a1, b1) = Seen(p, m);
        var (l2, a2, b2) = Seen(q, m);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    [Fact]
    public void Health_board_choices_after_the_standard_one_keep_enemy_ally_and_empty_apart_for_every_common_deficiency()
    {
        // Starts at 1 because entry 0, the standard pair, is not held to these limits; its failure
        // is asserted at the end.
        for (int i = 1; i < Accessibility.HealthColors.Length; i++)
        {
            var (name, enemy, ally) = Accessibility.HealthColors[i];
            foreach (var (sight, m) in Sights)
            {
                Assert.True(Apart(enemy, ally, m) >= 40f, $"{name}: enemy and ally run together for {sight} sight ({Apart(enemy, ally, m):0})");
                Assert.True(Apart(enemy, Accessibility.BoardBack, m) >= 30f, $"{name}: the enemy fill fades into the board for {sight} sight");
                Assert.True(Apart(ally, Accessibility.BoardBack, m) >= 30f, $"{name}: the ally fill fades into the board for {sight} sight");
            }
        }
        // The standard red and green is exactly what green-weak sight cannot tell apart: the reason for the others.
        var (_, red, green) = Accessibility.HealthColors[0];
        // Index 1 is the deutan row, so this depends on the order of Sights.
        Assert.True(Apart(red, green, Sights[1].m) < 25f);
    }

    [Fact]
    public void Whatever_the_sky_fog_or_ground_of_a_level_some_crosshair_colour_stands_out_for_every_sight_and_no_two_look_alike()
    {
        var lib = Scenes.ContentLibrary.Default();
        var backs = lib.Looks.Values.SelectMany(l => new[] { l.SkyTop, l.SkyBottom, l.Fog })
            .Concat(lib.Places.Values.Select(p => p.GroundColor)).ToList();
        var choices = Accessibility.CrosshairColors;
        // Adds normal sight as a null matrix, which Seen takes as no conversion.
        foreach (var (sight, m) in Sights.Append(("normal", null!)))
        {
            // Takes the best choice for each background: one colour that stands out is enough, and
            // it may differ from level to level.
            foreach (var back in backs)
                Assert.True(choices.Max(c => Apart(c.color, back, m)) >= 40f, $"no crosshair colour stands out from {back} for {sight} sight");
            for (int i = 0; i < choices.Length; i++)
                for (int j = i + 1; j < choices.Length; j++)
                    Assert.True(Apart(choices[i].color, choices[j].color, m) >= 15f, $"{choices[i].name} and {choices[j].name} look alike for {sight} sight");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Aim_and_crouch_follow_the_key_in_hold_mode_and_flip_on_each_press_in_toggle_mode(bool toggle)
    {
        var h = new Harness(dt: 0.05f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(2)).Tick(1f);
        var comforts = Comforts.Of(h.Engine)!;
        comforts.Set(comforts.Current with { ToggleAim = toggle, ToggleCrouch = toggle });
        var input = h.Get<PlayerInput>();
        var walker = h.Get<PlayerWalker>();
        // Frames: press, keep holding, let go, wait, press again.
        bool[] held = { true, true, false, false, true };
        var aimed = new List<bool>();
        var crouched = new List<bool>();
        for (int f = 0; f < held.Length; f++)
        {
            // Sets the raw keys instead of the actions, so the test also passes through the
            // bindings and the toggle logic. Each entry of held lasts one frame.
            h.Engine.Input.SetKey(Key.MouseRight, held[f]);
            h.Engine.Input.SetKey(Key.C, held[f]);
            h.Frame();
            aimed.Add(input.Held(PlayerAction.Aim));
            crouched.Add(walker.crouched);
        }
        // Toggle: the second press turns it off again.
        var expected = toggle ? new[] { true, true, true, true, false } : held;
        // In toggle mode only a new press counts: frame 1 switches on, frames 2 to 4 change
        // nothing, and the press in frame 5 switches off.
        Assert.Equal(expected, aimed);
        Assert.Equal(expected, crouched);
        if (!toggle) return;

        // A latch does not outlive the player's input: off with the component.
        h.Engine.Input.SetKey(Key.MouseRight, false);
        // The loop ended with the key down and the latch off, so a frame with the key up is needed
        // before the next press can count as new.
        h.Frame();
        h.Engine.Input.SetKey(Key.MouseRight, true);
        h.Frame();
        Assert.True(input.Held(PlayerAction.Aim));
        input.Owner.SetActive(false);
        input.Owner.SetActive(true);
        // With the key up, only a surviving latch could still report Aim as held.
        h.Engine.Input.SetKey(Key.MouseRight, false);
        h.Frame();
        Assert.False(input.Held(PlayerAction.Aim));
        // Scripts and the bot still hold, whatever the player chose.
        input.SetHeld(PlayerAction.Aim, true);
        h.Frame();
        Assert.True(input.Held(PlayerAction.Aim));
        // An action held by script ends on release even in toggle mode, so it does not go through
        // the latch.
        input.SetHeld(PlayerAction.Aim, false);
        h.Frame();
        Assert.False(input.Held(PlayerAction.Aim));
    }

    [Fact]
    public void The_crosshair_the_health_boards_and_the_pain_flash_follow_the_choices_in_a_running_level()
    {
        var h = new Harness(dt: 0.05f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(2)).Tick(9f);
        var comforts = Comforts.Of(h.Engine)!;
        comforts.Set(comforts.Current with { CrosshairColor = 1, HealthColors = 1, ReduceMotion = true });
        var vitals = h.Get<PlayerVitals>();
        vitals.painFlash = 1f;
        h.Frame();
        var hud = h.Get<Scenes.LevelHud>();
        Assert.Equal(Accessibility.Crosshair(1), hud.Crosshair.Transform.GetChild(0).Owner.Get<UiImage>()!.Color);
        // The flash is at full strength, so its alpha must be scaled down by ReducedMotion; the
        // extra 1 leaves room for rounding.
        Assert.True(hud.PainFlash.Color.A <= 110 * Accessibility.ReducedMotion + 1, $"pain flash alpha {hud.PainFlash.Color.A}");
        var boards = new List<CharacterDamageHealthbar>();
        h.Engine.FindComponents(boards);
        // Needed because Assert.All passes on an empty list, which would hide a level without
        // boards.
        Assert.NotEmpty(boards);
        Assert.All(boards, b => Assert.Equal(Accessibility.HealthBoard(1, ally: false), b.slider!.FillColor));
    }
}
