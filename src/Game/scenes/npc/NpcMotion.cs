using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>What sets one figure's motion apart: its build and habits, fixed when it is made.</summary>
public struct FigureStyle
{
    /// <summary>Forward lean of the torso, degrees.</summary>
    public float Hunch;
    public bool Reaching, Gun;
    /// <summary>Degrees the bad leg drags behind; <see cref="LimpSide"/> is -1 for the left leg, +1 the right.</summary>
    public float Limp;
    public int LimpSide;
    /// <summary>Shifts the idle sway so a crowd does not breathe in step, seconds.</summary>
    public float Offset;
}

/// <summary>
/// The figures' motion cycles as pure functions of time or gait phase. Walk and run share one gait phase
/// (one leg swing per half turn), so a fade between them keeps the feet in step; amplitudes are 0..1
/// shares of the full swing, which the figure takes from its ground speed. Attack, flinch and stagger
/// are one-shot: functions of the seconds since they began.
/// </summary>
public static class NpcMotion
{
    public static FigurePose Idle(float t, in FigureStyle st)
    {
        t += st.Offset;
        float breathe = MathF.Sin(t * 1.7f);
        var p = new FigurePose
        {
            HipLift = -0.02f * breathe,
            TorsoPitch = st.Hunch + breathe * 2f, TorsoRoll = MathF.Sin(t * 0.5f) * 3f,
            HeadPitch = -st.Hunch * 0.6f + MathF.Sin(t * 0.9f) * 4f, HeadYaw = MathF.Sin(t * 0.6f) * 10f,
            HeadRoll = MathF.Sin(t * 1.3f) * 6f + (st.Reaching ? 9f * st.LimpSide : 0f),
            Jaw = st.Reaching ? 8f + 7f * MathF.Max(0f, MathF.Sin(t * 0.8f)) : 0f,
            KneeL = 6f, KneeR = 6f, LegPitchL = -3f, LegPitchR = -3f,
        };
        Arms(ref p, t, 0f, 0f, st);
        return p;
    }

    /// <summary>A limping walk: the bad leg swings short, stiff at the knee, its toes dragging.</summary>
    public static FigurePose Walk(float phase, float amp, float t, in FigureStyle st)
    {
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        var p = new FigurePose
        {
            HipLift = 0.045f * amp * MathF.Abs(c) - 0.02f * amp,
            HipYaw = 6f * amp * s,
            HipRoll = 5f * amp * s * st.LimpSide,
            TorsoPitch = st.Hunch + 4f * amp,
            TorsoYaw = -6f * amp * s,
            TorsoRoll = -3f * amp * s * st.LimpSide + 3f * st.LimpSide * MathF.Min(1f, st.Limp / 10f) * amp,
            HeadPitch = -(st.Hunch + 4f * amp) * 0.6f + 3f * amp * MathF.Abs(c),
            HeadRoll = MathF.Sin(phase * 0.5f) * 6f * amp + (st.Reaching ? 7f * st.LimpSide : 0f),
            HeadYaw = MathF.Sin(t * 0.6f + st.Offset) * 6f,
            Jaw = st.Reaching ? 10f + 8f * MathF.Max(0f, s) : 0f,
        };
        Legs(ref p, s, c, amp, swing: 28f, knee: 40f, st, drag: true);
        Arms(ref p, t, s, amp, st);
        return p;
    }

    /// <summary>A lurching run: deep lean, high knees, the body thrown side to side with each stride.</summary>
    public static FigurePose Run(float phase, float amp, float t, in FigureStyle st)
    {
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        float lean = st.Hunch + 16f * amp + 5f * amp * MathF.Abs(c);
        var p = new FigurePose
        {
            HipLift = 0.07f * amp * MathF.Abs(c) - 0.03f * amp,
            HipYaw = 8f * amp * s,
            TorsoPitch = lean, TorsoYaw = -10f * amp * s, TorsoRoll = 6f * amp * s,
            HeadPitch = -lean * 0.7f, HeadRoll = 5f * amp * s,
            Jaw = st.Reaching ? 20f + 10f * MathF.Abs(s) : 0f,
        };
        Legs(ref p, s, c, amp, swing: 48f, knee: 75f, st, drag: false);
        p.KneeL += 12f * amp; p.KneeR += 12f * amp;
        if (st.Gun) Arms(ref p, t, s, amp, st);
        else if (st.Reaching)
        {
            // Flailing forward, one arm then the other.
            p.ArmPitchL = -60f + 30f * amp * s; p.ArmPitchR = -60f - 30f * amp * s;
            p.ElbowL = -25f; p.ElbowR = -25f;
            p.ArmRollL = -10f; p.ArmRollR = 10f;
        }
        else
        {
            p.ArmPitchL = 43f * amp * s; p.ArmPitchR = -43f * amp * s;
            p.ElbowL = -60f; p.ElbowR = -60f;
        }
        return p;
    }

    /// <summary>The last strides before a blow: the run's legs under a body thrown forward, arms reaching, jaws snapping.</summary>
    public static FigurePose Lunge(float phase, float amp, float t, in FigureStyle st)
    {
        var p = Run(phase, amp, t, st);
        if (st.Gun) return p;
        float snap = MathF.Sin(t * 14f);
        p.TorsoPitch = st.Hunch + 24f;
        p.TorsoYaw *= 0.4f;
        p.HeadPitch = -24f;
        p.Jaw = 34f + 8f * snap;
        p.ArmPitchL = -98f + 6f * MathF.Sin(t * 9f); p.ArmPitchR = -98f - 6f * MathF.Sin(t * 9f);
        p.ArmYawL = 10f; p.ArmYawR = -10f;
        p.ArmRollL = -4f; p.ArmRollR = 4f;
        p.ElbowL = -6f; p.ElbowR = -6f;
        return p;
    }

    /// <summary>
    /// A blow in three beats, <paramref name="since"/> seconds after it began: a wind-up as long as the
    /// NPC's own (arms high, body back), a quick strike (down and forward, a step in), an easy recovery.
    /// A soldier's shot is a kick of the rifle instead.
    /// </summary>
    public static FigurePose Attack(float since, float windup, float t, in FigureStyle st)
    {
        var p = Idle(t, st);
        if (st.Gun)
        {
            float kick = 6f * MathF.Max(0f, 1f - since * 8f);
            p.ArmPitchL -= kick; p.ArmPitchR -= kick;
            return p;
        }
        windup = MathF.Max(0.05f, windup);
        float rest = p.ArmPitchL, up, lean, elbow, twist, jaw, step;
        if (since < windup)
        {
            float k = MotionCurves.Ease(since / windup);
            up = -150f * k + rest * (1 - k); lean = -10f * k; elbow = -15f - 50f * k; twist = -12f * k; jaw = 10f + 20f * k; step = 0f;
        }
        else if (since < windup + 0.12f)
        {
            float k = MotionCurves.Ease((since - windup) / 0.12f);
            up = -150f + 110f * k; lean = -10f + 32f * k; elbow = -65f + 55f * k; twist = -12f + 24f * k; jaw = 30f + 15f * k; step = k;
        }
        else
        {
            float k = MotionCurves.Ease((since - windup - 0.12f) / 0.45f);
            up = -40f + (rest + 40f) * k; lean = 22f * (1 - k); elbow = -10f - 5f * k; twist = 12f * (1 - k); jaw = 45f - 35f * k; step = 1f - k;
        }
        p.ArmPitchL = up; p.ArmPitchR = up;
        p.ElbowL = elbow; p.ElbowR = elbow;
        p.TorsoPitch += lean;
        p.TorsoYaw += twist;
        p.Jaw = jaw;
        p.LegPitchL = -3f - 16f * step; p.KneeL = 6f + 12f * step;
        p.LegPitchR = -3f + 8f * step;
        return p;
    }

    /// <summary>
    /// A hit, <paramref name="since"/> seconds ago, pushing toward <paramref name="side"/> (-1 left, +1
    /// right): the head snaps back, harder on a head hit, and the torso twists away. Added on top of the blend.
    /// </summary>
    public static FigurePose Flinch(float since, float side, bool head)
    {
        float e = MotionCurves.Pulse(since, 0.05f, 0.35f);
        if (e == 0f) return default;
        float h = head ? 1.5f : 0.8f;
        return new FigurePose
        {
            HeadPitch = -22f * h * e, HeadRoll = 14f * side * e, HeadYaw = 16f * side * e,
            TorsoYaw = 16f * side * e, TorsoPitch = -7f * e, TorsoRoll = 5f * side * e,
            ArmPitchL = 12f * e, ArmPitchR = 12f * e, Jaw = 14f * e,
        };
    }

    /// <summary>
    /// A heavy hit <paramref name="since"/> seconds ago: the body rocks back, knees buckle, arms fling out,
    /// a foot steps back. The hips stay over the feet: the figure must not leave its hit shapes.
    /// </summary>
    public static FigurePose Stagger(float since, float side)
    {
        float e = MotionCurves.Pulse(since, 0.12f, 0.8f);
        if (e == 0f) return default;
        return new FigurePose
        {
            HipLift = -0.08f * e,
            TorsoPitch = -20f * e, TorsoRoll = 10f * side * e,
            HeadPitch = 12f * e,
            ArmPitchL = -45f * e, ArmPitchR = -15f * e, ArmRollL = -30f * e, ArmRollR = 30f * e,
            LegPitchR = 16f * e, KneeL = 24f * e, KneeR = 30f * e,
        };
    }

    // Leg swing around a gait phase: each knee bends while its leg swings forward; the bad leg swings
    // short, trails behind, bends little and drags its toes.
    private static void Legs(ref FigurePose p, float s, float c, float amp, float swing, float knee, in FigureStyle st, bool drag)
    {
        float a = swing * amp;
        float limp = drag ? st.Limp : st.Limp * 0.4f;
        float badL = st.LimpSide < 0 ? 1f : 0f, badR = st.LimpSide > 0 ? 1f : 0f;
        float shortL = 1f - 0.4f * badL * MathF.Min(1f, limp / 10f), shortR = 1f - 0.4f * badR * MathF.Min(1f, limp / 10f);
        p.LegPitchL = -a * s * shortL + limp * amp * badL - 3f * amp;
        p.LegPitchR = a * s * shortR + limp * amp * badR - 3f * amp;
        p.KneeL = 6f + knee * amp * MathF.Max(0f, c) * (1f - 0.65f * badL);
        p.KneeR = 6f + knee * amp * MathF.Max(0f, -c) * (1f - 0.65f * badR);
        p.FootL = -6f * amp * s + 18f * amp * badL * (drag ? 1f : 0.3f);
        p.FootR = 6f * amp * s + 18f * amp * badR * (drag ? 1f : 0.3f);
        p.LegRollL = -2f; p.LegRollR = 2f;
    }

    // The arms of a standing or walking figure: the undead reach, a soldier holds his rifle, others swing.
    private static void Arms(ref FigurePose p, float t, float s, float amp, in FigureStyle st)
    {
        if (st.Gun)
        {
            p.ArmPitchL = -80f; p.ArmPitchR = -80f;
            p.ArmYawL = 12f; p.ArmYawR = -12f;
            p.ArmRollL = -6f; p.ArmRollR = 6f;
            p.ElbowL = -10f; p.ElbowR = -4f;
            return;
        }
        if (st.Reaching)
        {
            float sway = MathF.Sin((t + st.Offset) * 2.3f) * 4f;
            p.ArmPitchL = -74f + sway + 8f * amp * s; p.ArmPitchR = -70f - sway - 8f * amp * s;
            p.ArmRollL = -5f; p.ArmRollR = 5f;
            p.ElbowL = -16f; p.ElbowR = -22f;
            return;
        }
        p.ArmPitchL = 18f * amp * s; p.ArmPitchR = -18f * amp * s;
        p.ArmRollL = -6f; p.ArmRollR = 6f;
        p.ElbowL = -8f - 12f * amp; p.ElbowR = -8f - 12f * amp;
    }
}
