/*
 * Checks an NPC figure's parts, colours, motion and posing rate through the NpcFigure component
 * that NpcTemplates.Build puts under a root. The motion tests mostly skip the engine's frames:
 * they advance their own clock and call Step with a hand-made FigureInput, then read Pose and
 * Weights. The hit, view and crowd tests run whole frames of the fixture instead, with the AI
 * disabled so the figure stays put. In those, Owed being zero after a frame is the sign that the
 * figure was posed in that frame. Joint tests compare the transforms with PlainRotations worked
 * out from the same pose.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>Figures are built whole from their kind's palettes, move in blended cycles that never snap, and flinch when hit.</summary>
public class NpcFigureTests
{
    /// <summary>
    /// Step used where a test calls NpcFigure.Step itself; frames run through the fixture's harness
    /// last 1/30 s instead.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds one figure in a fixture of its own. No frame has run when it returns, so a caller
    /// that uses just Step is in full control of the figure's time.
    /// </summary>
    private static (NpcFixture f, SceneObject root, NpcFigure fig) Made(NpcKind kind, int seed = 3)
    {
        var f = new NpcFixture(seed: seed);
        var root = f.E.Create("Npc");
        NpcTemplates.Build(root, kind);
        return (f, root, root.GetInChildren<NpcFigure>()!);
    }

    /// <summary>
    /// The theories carry names, and KindOf turns them back into kinds. A name that matches no kind
    /// makes its First call throw, so a renamed kind must be renamed here too.
    /// </summary>
    public static TheoryData<string> KindNames() => new() { "Walker", "Runner", "Brute", "Boss", "Soldier" };

    private static NpcKind KindOf(string name) => NpcKinds.Zombies.Append(NpcKinds.Soldier).First(k => k.Name == name);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_figure_has_every_part_and_only_its_ragdoll_bodies_carry_colliders(string name)
    {
        var kind = KindOf(name);
        var (_, root, fig) = Made(kind);
        string[] parts = { "Hips", "Torso", "Head", "Jaw", "Mouth", "EyeL", "EyeR", "ArmL", "ArmR", "ForearmL", "ForearmR",
            "HandL", "HandR", "LegL", "LegR", "ShinL", "ShinR", "FootL", "FootR" };
        foreach (var p in parts)
        {
            var t = root.Transform.FindDeep(p);
            Assert.True(t != null, $"{name} has no {p}");
            Assert.NotNull(t!.Owner.Get<MeshRenderer>());
        }
        var renderers = new List<MeshRenderer>();
        root.GetAllInChildren(renderers);
        // The 19 parts named above have a renderer apiece, so the count cannot pass below 19; the
        // upper bound is the one that limits how much a figure may draw.
        Assert.InRange(renderers.Count, 15, 25);
        Assert.Equal(fig.rig.PartCount, renderers.Count);
        var bodies = fig.ragdoll!.Parts.Select(c => c.Owner.Name).ToArray();
        // Both lists are sorted because the order of the ragdoll's parts does not matter; a
        // missing, extra or repeated body still fails.
        Assert.Equal(new[] { "Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" }.OrderBy(s => s), bodies.OrderBy(s => s));
        // Eyes glow on the undead only; small parts may be skipped far away.
        var eye = root.Transform.FindDeep("EyeL")!.Owner.Get<MeshRenderer>()!;
        // Compared as equality, so it works both ways: a figure of faction 1 fails if its eyes are
        // unlit, and one of another faction fails if they are lit.
        Assert.Equal(kind.Faction != 1, eye.Unlit);
        Assert.True(eye.Tiny);
    }

    /// <summary>
    /// The three channels must fit the same palette colour, each within a share of that colour's
    /// value plus 1.5. With a spread of 0.12 a palette value of 100 accepts a difference of up to
    /// 13.5, while a value of 0 still accepts 1.5, so dark colours are not held to an exact match.
    /// </summary>
    private static bool Near(ColorRgba c, ColorRgba[] palette, float spread) =>
        palette.Any(p => new[] { (c.R, p.R), (c.G, p.G), (c.B, p.B) }.All(x => MathF.Abs(x.Item1 - x.Item2) <= x.Item2 * spread + 1.5f));

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Each_figure_wears_colours_from_its_kinds_palettes_drawn_by_the_seeded_source(string name)
    {
        var kind = KindOf(name);
        // Dresses 12 figures from one seed, checks them on the way and returns their colours
        // joined into one string, which serves as a fingerprint of the draw. The fixture is made
        // anew inside, so two calls with one seed start from the same point.
        string Colours(int seed)
        {
            var f = new NpcFixture(seed: seed);
            var shirts = new HashSet<ColorRgba>();
            var all = new System.Text.StringBuilder();
            for (int i = 0; i < 12; i++)
            {
                var root = f.E.Create("Npc" + i);
                NpcTemplates.Build(root, kind);
                var rig = root.GetInChildren<NpcFigure>()!.rig;
                Assert.True(Near(rig.TorsoR.Color, kind.Shirts, 0.12f), $"{name} shirt {rig.TorsoR.Color}");
                Assert.True(Near(rig.HeadR.Color, kind.Skins, 0.08f), $"{name} skin {rig.HeadR.Color}");
                Assert.True(Near(rig.LegR[0].Color, kind.Trousers, 0.1f), $"{name} trousers {rig.LegR[0].Color}");
                // A sleeve is the shirt or, torn away, the skin.
                Assert.True(rig.ForearmR[1].Color == rig.TorsoR.Color || rig.ForearmR[1].Color == rig.HeadR.Color);
                // Exact colours are counted, so two shades of a single palette entry count as two
                // shirts.
                shirts.Add(rig.TorsoR.Color);
                all.Append(rig.TorsoR.Color).Append(rig.HeadR.Color).Append(rig.ForearmR[0].Color);
            }
            Assert.True(shirts.Count >= 3, $"{name}: 12 figures wear only {shirts.Count} shirts");
            return all.ToString();
        }
        Assert.Equal(Colours(5), Colours(5));
        // Without this a source that ignored its seed would pass the check above.
        Assert.NotEqual(Colours(5), Colours(6));
    }

    [Theory]
    // kind named in the data file, palette, how many colours, the first of them ("" keeps the built-in kind's)
    [InlineData("sprinter", "shirts", 3, "#2a5aa0")]
    [InlineData("hulk", "skins", 3, "#7a8a70")]
    [InlineData("shambler", "shirts", 5, "")]
    public void The_data_file_gives_a_kind_its_palettes(string name, string palette, int count, string first)
    {
        var k = EnemyKinds.Kind(name);
        var colours = palette == "shirts" ? k.Shirts : k.Skins;
        Assert.Equal(count, colours.Length);
        // Channels are printed as two lower-case hex digits, so the expected colour in a row must
        // be written in lower case.
        if (first.Length > 0) Assert.Equal(first, $"#{colours[0].R:x2}{colours[0].G:x2}{colours[0].B:x2}");
        else Assert.Equal(NpcKinds.Walker.Shirts, colours);
        // The rows name shirts or skins, but a kind must come out with trousers as well.
        Assert.NotEmpty(k.Trousers);
    }

    [Theory]
    // a kind's entry, the palette read, how many colours, the first ("" keeps the walker's own)
    [InlineData("{ \"pants\": [\"#102030\", \"#405060\"] }", "trousers", 2, "#102030")]
    [InlineData("{ \"skin\": \"#a0b0c0\" }", "skins", 1, "#a0b0c0")]
    [InlineData("{ \"shirt\": \"#a0b0c0\", \"shirts\": [\"#010203\"] }", "shirts", 1, "#010203")]
    [InlineData("{ \"skins\": [] }", "skins", 4, "")]
    public void A_kinds_entry_gives_its_palettes_and_a_single_colour_is_a_palette_of_one(string entry, string palette, int count, string first)
    {
        // Parsed with the content library's own JSON options, so the property names in the rows
        // are matched by the same rules as that library sets.
        var d = System.Text.Json.JsonSerializer.Deserialize<KindData>(entry, ContentLibrary.Json)!;
        // The walker is the base that the entry changes. The third row gives both a single shirt
        // and a list, and expects the list to win: one colour, #010203.
        var k = EnemyKinds.Tune(NpcKinds.Walker, "tuned", d);
        // Any name other than trousers or shirts reads the skins, so a misspelt palette in a new
        // row would quietly test the skins.
        var colours = palette switch { "trousers" => k.Trousers, "shirts" => k.Shirts, _ => k.Skins };
        Assert.Equal(count, colours.Length);
        // The fallback is compared with the walker's skins because the one row that uses it
        // empties the skins; a row that falls back on another palette needs its own comparison.
        if (first.Length > 0) Assert.Equal(first, $"#{colours[0].R:x2}{colours[0].G:x2}{colours[0].B:x2}");
        else Assert.Equal(NpcKinds.Walker.Skins, colours);
    }

    [Fact]
    public void Soldiers_wear_whole_uniforms_and_zombies_torn_clothes()
    {
        int torn = 0;
        foreach (var (kind, seed) in new[] { (NpcKinds.Soldier, 1), (NpcKinds.Walker, 1) })
        {
            var f = new NpcFixture(seed: seed);
            for (int i = 0; i < 16; i++)
            {
                var root = f.E.Create("Npc" + i);
                NpcTemplates.Build(root, kind);
                var rig = root.GetInChildren<NpcFigure>()!.rig;
                // Bare skin on a forearm or shin is what counts as torn. A figure with several
                // torn limbs still adds one to the total.
                bool ripped = rig.ForearmR.Concat(rig.ShinR).Any(r => r.Surface == Surface.Skin);
                if (kind == NpcKinds.Soldier) Assert.False(ripped);
                else if (ripped) torn++;
            }
        }
        // Just 16 walkers are built, so the upper bound cannot be passed; the test rests on at
        // least 6 of them being torn.
        Assert.InRange(torn, 6, 16);
    }

    /// <summary>
    /// Steps the figure for the given time and raises worst to the largest turn, in degrees, seen
    /// between two successive poses. Neither now nor worst is reset here, so a caller can chain
    /// calls to go on in time and gather one maximum over several stretches.
    /// </summary>
    private static float Run(NpcFigure fig, ref float now, float seconds, FigureInput input, ref float worst)
    {
        var last = fig.Pose;
        for (float t = 0; t < seconds; t += Dt)
        {
            now += Dt;
            fig.Step(Dt, now, input);
            worst = MathF.Max(worst, FigurePose.LargestTurn(last, fig.Pose));
            last = fig.Pose;
            // A blow begins in a single frame. Left set, the flag would start the attack again at
            // each step of this call.
            input.AttackStarted = false;
        }
        return worst;
    }

    [Theory]
    // from, to (NpcAnim states), speed before and after
    [InlineData(NpcAnim.Idle, NpcAnim.Run, 0f, 4f)]
    [InlineData(NpcAnim.Run, NpcAnim.Attack, 4f, 0f)]
    [InlineData(NpcAnim.Walk, NpcAnim.Idle, 1.1f, 0f)]
    [InlineData(NpcAnim.Attack, NpcAnim.Walk, 0f, 1.1f)]
    public void A_change_of_state_fades_between_the_cycles_without_a_jump(int from, int to, float speedBefore, float speedAfter)
    {
        var (_, _, fig) = Made(NpcKinds.Walker);
        float now = 1f, before = 0f, across = 0f;
        // Gives the first cycle time to settle and measures how fast it moves by itself. The
        // target distance of 20 keeps a run from becoming the lunge that a near target brings.
        Run(fig, ref now, 1.5f, new FigureInput { State = from, Speed = speedBefore, AttackStarted = from == NpcAnim.Attack, TargetDistance = 20f }, ref before);
        // Weights is indexed by cycle, not by state, so the old cycle's index is asked for while
        // that state is still current.
        int was = fig.CycleFor(new FigureInput { State = from, TargetDistance = 20f }, now);
        float changeAt = now;
        var input = new FigureInput { State = to, Speed = speedAfter, AttackStarted = to == NpcAnim.Attack, TargetDistance = 20f };
        Run(fig, ref now, 0.1f, input, ref across);
        // Half way through the fade both cycles show.
        Assert.True(fig.Weights[was] > 0.1f && fig.Weights[was] < 0.9f, $"{fig.Weights[was]:0.00} of the old cycle after 0.1 s");
        // Goes on adding to across, so the maximum covers the first 0.3 s after the change.
        Run(fig, ref now, 0.2f, input, ref across);
        // Starts from zero to measure the new cycle alone. The limit is the largest of before,
        // after and 3°, times 1.25: cycles of 1° and 2° a frame still allow 3.75°, so two slow
        // cycles do not make the limit too tight.
        float after = 0f;
        Run(fig, ref now, 1f, input, ref after);
        // Across the change the pose moves no faster than either cycle moves by itself.
        Assert.True(across <= MathF.Max(MathF.Max(before, after), 3f) * 1.25f, $"{across:0.0}° in one frame across the change, {before:0.0}° before, {after:0.0}° after");
        Assert.Equal(1f, fig.Weights[fig.CycleFor(input, now)], 3);
        // About 1.3 s have passed since the change. If FadeSeconds grew beyond that, the full
        // weight checked above could no longer be expected, and this line would say so.
        Assert.True(now - changeAt > NpcFigure.FadeSeconds);
    }

    /// <summary>
    /// Measures a gait by watching the legs. The period is the mean time between moments when the
    /// left leg's pitch overtakes the right's, and the amplitude is half the left leg's range. At
    /// least two such moments must fall in the 10 s watched: none makes the index throw, and one
    /// leaves zero divided by zero.
    /// </summary>
    private static (float period, float amplitude) Gait(int state, float speed)
    {
        var (_, _, fig) = Made(NpcKinds.Walker);
        float now = 1f, worst = 0f;
        Run(fig, ref now, 1f, new FigureInput { State = state, Speed = speed, TargetDistance = 20f }, ref worst);
        var crossings = new List<float>();
        float lo = float.MaxValue, hi = float.MinValue, prev = fig.Pose.LegPitchL - fig.Pose.LegPitchR;
        for (int i = 0; i < 600; i++)
        {
            now += Dt;
            fig.Step(Dt, now, new FigureInput { State = state, Speed = speed, TargetDistance = 20f });
            float v = fig.Pose.LegPitchL - fig.Pose.LegPitchR;
            lo = MathF.Min(lo, fig.Pose.LegPitchL); hi = MathF.Max(hi, fig.Pose.LegPitchL);
            if (prev < 0f && v >= 0f) crossings.Add(now);
            prev = v;
        }
        // Several crossings bound one period fewer, hence the minus one. A crossing is known to
        // the nearest frame, and dividing over the whole span thins that error out.
        return ((crossings[^1] - crossings[0]) / (crossings.Count - 1), (hi - lo) / 2f);
    }

    [Theory]
    // state, slower speed, faster speed (world units per second)
    [InlineData(NpcAnim.Walk, 0.6f, 1.1f)]
    [InlineData(NpcAnim.Run, 2.5f, 4.5f)]
    public void A_strides_period_follows_the_speed_and_its_swing_grows_with_it(int state, float slow, float fast)
    {
        // At a scale of 1 a cycle would cover 1.8 units of ground, which takes 3 s at 0.6 and
        // about 1.6 s at 1.1. The periods are compared to one decimal.
        float stride = 0.9f * NpcKinds.Walker.Scale;
        var (pSlow, aSlow) = Gait(state, slow);
        var (pFast, aFast) = Gait(state, fast);
        // A full cycle is two strides of ground.
        Assert.Equal(2f * stride / slow, pSlow, 1);
        Assert.Equal(2f * stride / fast, pFast, 1);
        Assert.True(aFast > aSlow * 1.1f, $"swing {aSlow:0.0}° at {slow}, {aFast:0.0}° at {fast}");
    }

    [Fact]
    public void Running_at_its_target_the_figure_lunges_with_its_arms_out()
    {
        var (_, _, fig) = Made(NpcKinds.Walker);
        float now = 1f, worst = 0f;
        Run(fig, ref now, 1f, new FigureInput { State = NpcAnim.Run, Speed = 3.5f, TargetDistance = 10f }, ref worst);
        float armsFar = fig.Pose.ArmPitchL;
        // Speed and state stay the same, so the nearer target is what brings the lunge; half a
        // second lets its weight reach one.
        Run(fig, ref now, 0.5f, new FigureInput { State = NpcAnim.Run, Speed = 3.5f, TargetDistance = 2.5f }, ref worst);
        Assert.Equal(1f, fig.Weights[NpcFigure.Lunge], 3);
        // Arm pitch falls as the arms reach out, so lunging must give the smaller number.
        Assert.True(fig.Pose.ArmPitchL < armsFar - 20f, $"arms at {fig.Pose.ArmPitchL:0}° lunging, {armsFar:0}° running");
        Assert.True(fig.Pose.Jaw > 25f);
    }

    [Theory]
    // damage (of the walker's 100), shot going sideways, a blast, a severing hit → flinch, stagger
    [InlineData(10f, 1f, false, false, true, false)]
    [InlineData(10f, -1f, false, false, true, false)]
    [InlineData(40f, 1f, false, false, true, true)]
    [InlineData(10f, 1f, true, false, true, true)]
    [InlineData(10f, 1f, false, true, true, true)]
    public void A_hit_snaps_the_head_and_twists_the_torso_away_and_a_heavy_one_staggers(float damage, float sideways, bool blast, bool severs, bool flinch, bool stagger)
    {
        var (f, root, fig) = Made(NpcKinds.Walker);
        // Its mind off, so it stays standing where it was hit.
        root.Get<AI>()!.Enabled = false;
        f.H.Frame();
        var health = root.Get<NpcHealth>()!;
        var anim = root.GetInChildren<Animator>()!;
        // With the AI off the state is set by hand on the animator, which the figure follows, and
        // a second of idling gives a calm pose to compare with.
        anim.SetInt(NpcAnim.StateParam, NpcAnim.Idle);
        f.H.Tick(1f);
        var calm = fig.Pose;
        health.ApplyDamage(new DamageInfo
        {
            Amount = damage, Force = new Vector3(sideways, 0, 0) * 20f, Point = root.Transform.Position + Vector3.UnitY,
            IsExplosion = blast, Severs = severs,
        });
        // Peaks are kept over 6 frames, 0.2 s, because a flinch rises and fades and its height
        // need not fall on a chosen frame.
        float twist = 0f, back = 0f;
        for (int i = 0; i < 6; i++)
        {
            f.H.Frame();
            // Multiplying by the shot's direction makes a twist along with it positive either way:
            // a yaw change of -8° from a shot going -1 counts as 8°.
            twist = MathF.Max(twist, (fig.Pose.TorsoYaw - calm.TorsoYaw) * sideways);
            back = MathF.Max(back, fig.Pose.KneeR - calm.KneeR);
        }
        Assert.Equal(flinch, twist > 6f);
        // Equality also holds the light hits to their limit: 10 damage must leave the knee within
        // 10° of calm.
        Assert.Equal(stagger, back > 10f);
        f.H.Tick(1f);
        Assert.True(FigurePose.LargestTurn(NpcMotion.Idle(f.E.Clock.Time, fig.Style), fig.Pose) < 1f, "the flinch has passed");
    }

    // A camera at eye height at the origin looking down +Z, and walkers standing still in front of or behind it.
    private static (NpcFixture f, SceneObject eye) Watched(float fov = 65f)
    {
        var f = new NpcFixture();
        var eye = f.E.Create("Eye");
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        eye.Add(new CameraView { FieldOfView = fov });
        return (f, eye);
    }

    /// <summary>
    /// Puts a walker on the camera's centre line, z metres along its starting view; a negative z is
    /// behind it. Its idle motion goes on, so its pose keeps changing.
    /// </summary>
    private static NpcFigure StandingAt(NpcFixture f, string name, float z)
    {
        var root = f.E.Create(name);
        NpcTemplates.Build(root, NpcKinds.Walker);
        root.Transform.Position = new Vector3(0f, 0f, z);
        root.Get<AI>()!.Enabled = false;
        return root.GetInChildren<NpcFigure>()!;
    }

    [Fact]
    public void A_figure_out_of_view_poses_seldom_and_catches_up_in_the_frame_it_comes_into_view()
    {
        var (f, eye) = Watched();
        var ahead = StandingAt(f, "Ahead", 6f);
        var behind = StandingAt(f, "Behind", -6f);
        // Lets the new figures through their first frames, so that the count starts from the
        // steady rhythm.
        f.H.Frame(2);
        int posedAhead = 0, posedBehind = 0;
        for (int i = 0; i < 8 * NpcFigure.UnseenEvery; i++)
        {
            f.H.Frame();
            if (ahead.Owed == 0f) posedAhead++;
            if (behind.Owed == 0f) posedBehind++;
        }
        Assert.Equal(8 * NpcFigure.UnseenEvery, posedAhead);
        Assert.Equal(8, posedBehind);

        // Posed in a frame it was not due: straight after it, with all the time it missed.
        while (behind.Owed == 0f) f.H.Frame();
        // The loop above stops at the first frame after a pose, so time is owed and, with
        // UnseenEvery above 2, the next pose is not yet due. Turning the camera round swaps which
        // figure is in view.
        eye.Transform.Rotation = Rotation3.Yaw(180f);
        float owed = behind.Owed;
        var pose = behind.Pose;
        f.H.Frame();
        Assert.Equal(0f, behind.Owed);
        Assert.True(owed > 0f);
        Assert.True(FigurePose.LargestTurn(pose, behind.Pose) > 0f);
        // The frame of the turn is the first of a window of UnseenEvery frames. The figure now out
        // of view must pose once in it, wherever its turn falls.
        posedAhead = ahead.Owed == 0f ? 1 : 0;
        for (int i = 1; i < NpcFigure.UnseenEvery; i++)
        {
            f.H.Frame();
            if (ahead.Owed == 0f) posedAhead++;
        }
        Assert.Equal(1, posedAhead);
    }

    [Theory]
    // metres ahead, the camera's field of view → frames between poses
    [InlineData(6f, 65f, 1)]
    [InlineData(30f, 65f, 2)]
    [InlineData(60f, 65f, 4)]
    [InlineData(30f, 15f, 1)]
    [InlineData(60f, 15f, 1)]
    [InlineData(150f, 15f, 2)]
    public void A_figure_in_view_poses_less_often_the_smaller_it_shows_so_a_scope_brings_back_every_frame(float ahead, float fov, int every)
    {
        var (f, _) = Watched(fov);
        var fig = StandingAt(f, "Npc", ahead);
        f.H.Frame(2);
        // 24 divides evenly by 1, 2 and 4, so the count is exact whichever frame the figure's turn
        // starts on. A field of view of 15° shows things about 4.8 times larger than 65°, so 150 m
        // through it looks like about 31 m without, which matches the 30 m row's every second
        // frame.
        int posed = 0;
        for (int i = 0; i < 24; i++)
        {
            f.H.Frame();
            if (fig.Owed == 0f) posed++;
        }
        Assert.Equal(24 / every, posed);
    }

    [Theory]
    // the cap on figures posing every frame → how many of the ten (5 to 14 m ahead, nearest first) still do
    [InlineData(512, 10)]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    public void In_a_crowd_filling_the_screen_only_the_largest_pose_every_frame_and_the_rest_every_second(int cap, int everyFrame)
    {
        var (f, _) = Watched();
        // The cap belongs to this engine's crowd, so it has to be set anew in each fixture.
        PoseCrowd.Of(f.E).EveryFrameCap = cap;
        var figs = Enumerable.Range(0, 10).Select(i => StandingAt(f, "Npc" + i, 5f + i)).ToArray();
        f.H.Frame(3);
        var posed = new int[figs.Length];
        for (int k = 0; k < 24; k++)
        {
            f.H.Frame();
            for (int i = 0; i < figs.Length; i++) if (figs[i].Owed == 0f) posed[i]++;
        }
        // Index order is distance order, so with a cap of 4 the first four expect 24 poses and the
        // other six expect 12.
        var expected = Enumerable.Range(0, figs.Length).Select(i => i < everyFrame ? 24 : 12).ToArray();
        Assert.Equal(expected, posed);
    }

    [Fact]
    public void A_figure_covering_a_third_of_the_screen_poses_every_frame_however_full_the_crowd()
    {
        var (f, _) = Watched();
        // With no places left under the cap, whatever still poses each frame does so by its size
        // on screen alone; the figure at 6 m shows that the cap is in force.
        PoseCrowd.Of(f.E).EveryFrameCap = 0;
        var near = StandingAt(f, "Near", 2f);
        var far = StandingAt(f, "Far", 6f);
        f.H.Frame(3);
        int posedNear = 0, posedFar = 0;
        for (int k = 0; k < 24; k++)
        {
            f.H.Frame();
            if (near.Owed == 0f) posedNear++;
            if (far.Owed == 0f) posedFar++;
        }
        Assert.Equal(24, posedNear);
        Assert.Equal(12, posedFar);
    }

    [Fact]
    public void A_figure_in_its_far_look_poses_only_the_joints_that_look_shows_and_the_rest_catch_up_when_it_nears()
    {
        var (f, _) = Watched();
        var fig = StandingAt(f, "Npc", 38f);
        var root = fig.Owner.Transform.Parent!.Owner;
        var anim = root.GetInChildren<Animator>()!;
        anim.SetInt(NpcAnim.StateParam, NpcAnim.Attack);
        f.H.Frame();
        // Taken after a frame at the far distance, so the hidden joints can be held to exactly
        // these rotations later.
        var before = Enumerable.Range(0, NpcFigure.JointCount).Select(j => NpcFigure.JointAt(fig.rig, j).LocalRotation).ToArray();
        f.H.Tick(0.6f);
        // Joint indices as JointAt takes them. The two lists together cover 0 to 13 once, so a new
        // or reordered joint means changing them.
        int[] shown = { 0, 1, 2, 4, 5, 8, 9 }, hidden = { 3, 6, 7, 10, 11, 12, 13 };
        var plain = new Quaternion[NpcFigure.JointCount];
        NpcFigure.PlainRotations(fig.Pose, fig.Style, plain);
        foreach (int j in shown)
            Assert.True(Quaternion.Dot(Quaternion.Normalize(plain[j]), NpcFigure.JointAt(fig.rig, j).LocalRotation) > 0.99999f, $"joint {j} posed");
        // Makes sure the attack has moved the pose of some hidden joint; otherwise finding them
        // unturned below would prove nothing.
        Assert.Contains(hidden, j => NpcFigure.JointAt(fig.rig, j).LocalRotation != Quaternion.Normalize(plain[j]));
        foreach (int j in hidden) Assert.Equal(before[j], NpcFigure.JointAt(fig.rig, j).LocalRotation);

        root.Transform.Position = new Vector3(0f, 0f, 6f);
        // A few frames are allowed for the switch of look before every joint must match the pose
        // again.
        f.H.Frame(4);
        JointsArePlain(fig, "near again");
    }

    [Fact]
    public void A_reset_figure_stands_still_as_a_fresh_one()
    {
        var (_, _, fig) = Made(NpcKinds.Runner);
        float now = 1f, worst = 0f;
        Run(fig, ref now, 1f, new FigureInput { State = NpcAnim.Run, Speed = 5f, AttackStarted = true, TargetDistance = 2f }, ref worst);
        fig.ResetMotion();
        Assert.Equal(1f, fig.Weights[NpcFigure.Idle]);
        Assert.Equal(0f, fig.Motion.Phase);
        Assert.False(fig.Motion.Dead);
        // The run before the reset had begun a blow; at the same moment in time, nothing of it may
        // still choose the cycle.
        Assert.Equal(NpcFigure.Idle, fig.CycleFor(new FigureInput { State = NpcAnim.Idle }, now));
    }

    /// <summary>
    /// Works the rotations out afresh from the figure's current pose and style and holds the joints
    /// to them. Components are compared one by one, so a quaternion of opposite sign fails although
    /// it is the same turn.
    /// </summary>
    private static void JointsArePlain(NpcFigure fig, string when)
    {
        Span<Quaternion> plain = stackalloc Quaternion[NpcFigure.JointCount];
        NpcFigure.PlainRotations(fig.Pose, fig.Style, plain);
        for (int j = 0; j < NpcFigure.JointCount; j++)
        {
            var want = Quaternion.Normalize(plain[j]);
            var got = NpcFigure.JointAt(fig.rig, j).LocalRotation;
            Assert.True(MathF.Abs(want.X - got.X) <= 1e-6f && MathF.Abs(want.Y - got.Y) <= 1e-6f
                && MathF.Abs(want.Z - got.Z) <= 1e-6f && MathF.Abs(want.W - got.W) <= 1e-6f,
                $"{when}: joint {NpcFigure.JointAt(fig.rig, j).Owner.Name} at {got}, plainly {want}");
        }
        // The lift is scaled and the hip height is not: a height of 1, a lift of -0.05 and a scale
        // of 2 give 0.9.
        float hips = fig.rig.HipHeight + fig.Pose.HipLift * fig.rig.Scale;
        Assert.Equal(hips, fig.rig.Hips.LocalPosition.Y, 6);
    }

    [Theory]
    [InlineData("Walker")]
    [InlineData("Runner")]
    [InlineData("Soldier")]
    public void Every_posed_frame_turns_the_joints_as_plain_euler_turns_of_the_pose(string name)
    {
        var (_, _, fig) = Made(KindOf(name));
        // State, speed, target distance, a blow begins: idle, walking, running, lunging, a blow, and
        // standing again, so joints both move and hold still between frames.
        (int State, float Speed, float Target, bool Blow)[] steps =
        {
            (NpcAnim.Idle, 0f, 20f, false), (NpcAnim.Walk, 1.1f, 20f, false), (NpcAnim.Run, 4.5f, 20f, false),
            (NpcAnim.Run, 3.5f, 2f, false), (NpcAnim.Attack, 0f, 1f, true), (NpcAnim.Idle, 0f, 20f, false),
        };
        float now = 1f;
        foreach (var (state, speed, target, blow) in steps)
            for (int i = 0; i < 40; i++)
            {
                now += Dt;
                // The blow begins in the first of a step's 40 frames. The figure is carried from
                // one step to the next, so the fades between them are checked too.
                fig.Step(Dt, now, new FigureInput { State = state, Speed = speed, TargetDistance = target, AttackStarted = blow && i == 0 });
                JointsArePlain(fig, $"state {state} frame {i}");
            }
        // Something else turns the limbs (a ragdoll, a pooled copy built again): a reset puts them back.
        for (int j = 0; j < NpcFigure.JointCount; j++) NpcFigure.JointAt(fig.rig, j).LocalRotation = Rotation3.Euler(30f, 40f, 50f);
        // Moves the hips as well as turning the joints, because the reset has to restore their
        // height too.
        fig.rig.Hips.LocalPosition = Vector3.Zero;
        fig.ResetMotion();
        JointsArePlain(fig, "reset");
        // One more step shows that posing carries on properly from the joints the reset wrote.
        now += Dt;
        fig.Step(Dt, now, new FigureInput { State = NpcAnim.Idle, TargetDistance = 20f });
        JointsArePlain(fig, "after the reset");
    }
}
