namespace ZombieSiege.Game.Scenes;

/// <summary>
/// One pose of an NPC figure: the turn of each joint, degrees, and the hips' lift, world units at scale 1. Poses are mixed by weight, so a blend of cycles is a pose too.
/// Pitch: negative swings a hanging limb forward and lifts the head; a knee bends with positive, an
/// elbow with negative; the jaw opens with positive; roll: positive leans to the right.
/// </summary>
public struct FigurePose
{
    public float HipLift, HipYaw, HipRoll;
    public float TorsoPitch, TorsoYaw, TorsoRoll, HeadPitch, HeadYaw, HeadRoll, Jaw, ArmPitchL, ArmPitchR, ArmYawL, ArmYawR, ArmRollL, ArmRollR, ElbowL, ElbowR, LegPitchL, LegPitchR, LegRollL, LegRollR, KneeL, KneeR, FootL, FootR;

    /// <summary>Adds <paramref name="p"/> weighted by <paramref name="w"/> into <paramref name="into"/>.</summary>
    public static void Mix(ref FigurePose into, in FigurePose p, float w)
    {
        into.HipLift += p.HipLift * w;
        into.HipYaw += p.HipYaw * w;
        into.HipRoll += p.HipRoll * w;
        into.TorsoPitch += p.TorsoPitch * w;
        into.TorsoYaw += p.TorsoYaw * w;
        into.TorsoRoll += p.TorsoRoll * w;
        into.HeadPitch += p.HeadPitch * w;
        into.HeadYaw += p.HeadYaw * w;
        into.HeadRoll += p.HeadRoll * w;
        into.Jaw += p.Jaw * w;
        into.ArmPitchL += p.ArmPitchL * w;
        into.ArmPitchR += p.ArmPitchR * w;
        into.ArmYawL += p.ArmYawL * w;
        into.ArmYawR += p.ArmYawR * w;
        into.ArmRollL += p.ArmRollL * w;
        into.ArmRollR += p.ArmRollR * w;
        into.ElbowL += p.ElbowL * w;
        into.ElbowR += p.ElbowR * w;
        into.LegPitchL += p.LegPitchL * w;
        into.LegPitchR += p.LegPitchR * w;
        into.LegRollL += p.LegRollL * w;
        into.LegRollR += p.LegRollR * w;
        into.KneeL += p.KneeL * w;
        into.KneeR += p.KneeR * w;
        into.FootL += p.FootL * w;
        into.FootR += p.FootR * w;
    }

    /// <summary>The largest difference of any joint between two poses, degrees (tests read it).</summary>
    public static float LargestTurn(in FigurePose a, in FigurePose b)
    {
        float d = 0f;
        d = MathF.Max(d, MathF.Abs(a.HipYaw - b.HipYaw));
        d = MathF.Max(d, MathF.Abs(a.HipRoll - b.HipRoll));
        d = MathF.Max(d, MathF.Abs(a.TorsoPitch - b.TorsoPitch));
        d = MathF.Max(d, MathF.Abs(a.TorsoYaw - b.TorsoYaw));
        d = MathF.Max(d, MathF.Abs(a.TorsoRoll - b.TorsoRoll));
        d = MathF.Max(d, MathF.Abs(a.HeadPitch - b.HeadPitch));
        d = MathF.Max(d, MathF.Abs(a.HeadYaw - b.HeadYaw));
        d = MathF.Max(d, MathF.Abs(a.HeadRoll - b.HeadRoll));
        d = MathF.Max(d, MathF.Abs(a.Jaw - b.Jaw));
        d = MathF.Max(d, MathF.Abs(a.ArmPitchL - b.ArmPitchL));
        d = MathF.Max(d, MathF.Abs(a.ArmPitchR - b.ArmPitchR));
        d = MathF.Max(d, MathF.Abs(a.ArmYawL - b.ArmYawL));
        d = MathF.Max(d, MathF.Abs(a.ArmYawR - b.ArmYawR));
        d = MathF.Max(d, MathF.Abs(a.ArmRollL - b.ArmRollL));
        d = MathF.Max(d, MathF.Abs(a.ArmRollR - b.ArmRollR));
        d = MathF.Max(d, MathF.Abs(a.ElbowL - b.ElbowL));
        d = MathF.Max(d, MathF.Abs(a.ElbowR - b.ElbowR));
        d = MathF.Max(d, MathF.Abs(a.LegPitchL - b.LegPitchL));
        d = MathF.Max(d, MathF.Abs(a.LegPitchR - b.LegPitchR));
        d = MathF.Max(d, MathF.Abs(a.LegRollL - b.LegRollL));
        d = MathF.Max(d, MathF.Abs(a.LegRollR - b.LegRollR));
        d = MathF.Max(d, MathF.Abs(a.KneeL - b.KneeL));
        d = MathF.Max(d, MathF.Abs(a.KneeR - b.KneeR));
        d = MathF.Max(d, MathF.Abs(a.FootL - b.FootL));
        d = MathF.Max(d, MathF.Abs(a.FootR - b.FootR));
        return d;
    }
}
