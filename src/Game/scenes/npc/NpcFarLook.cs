using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// A figure's far look: once its bounds show small, its parts give way to seven (hips, trunk and head
/// stay; each arm and each leg becomes one tapered rod hung from its top joint, so strides and swings
/// still read), painted as the parts they stand for. Built after the figure through the same copy
/// parts, so a pooled copy renews it with its new clothes.
/// </summary>
public static class NpcFarLook
{
    /// <summary>Pixels from the bounds' centre to their edge under which the far look shows (about 22 m at scale 1).</summary>
    public const float FarBelow = 40f;

    public static void Build(FigureRig rig, SceneObject model, CopyParts? parts)
    {
        SceneObject Obj(string name, SceneObject parent) => parts.ObjectOrNew(name, parent);
        MeshRenderer Add(SceneObject on) => parts.AddOrNew<MeshRenderer>(on);

        rig.JawR.Set = FigureSet.Near;
        // The face's small parts hang from the head beside the jaw.
        var head = rig.Head;
        for (int c = 0; c < head.ChildCount; c++)
            if (head.GetChild(c).Owner.Get<MeshRenderer>() is { } part) part.Set = FigureSet.Near;
        for (int i = 0; i < 2; i++)
        {
            var hand = rig.HandR[i];
            // Shoulder to finger tips, hip to sole: the joints' drops and the end part's reach.
            float arm = -(rig.Forearm[i].LocalPosition.Y + hand.Transform.LocalPosition.Y + hand.Offset.Y - hand.Size.Y / 2f);
            var foot = rig.FootR[i];
            float leg = -(rig.Shin[i].LocalPosition.Y + rig.Foot[i].LocalPosition.Y + foot.Offset.Y - foot.Size.Y / 2f);
            Rod(Obj(i == 0 ? "FarArmL" : "FarArmR", rig.Arm[i].Owner), rig.ArmR[i], rig.ArmR[i].Size.X * 0.9f, arm);
            Rod(Obj(i == 0 ? "FarLegL" : "FarLegR", rig.Leg[i].Owner), rig.LegR[i], rig.LegR[i].Size.X * 0.9f, leg);
            rig.ArmR[i].Set = rig.ForearmR[i].Set = hand.Set = FigureSet.Near;
            rig.LegR[i].Set = rig.ShinR[i].Set = foot.Set = FigureSet.Near;
        }

        void Rod(SceneObject at, MeshRenderer like, float width, float length)
        {
            at.Layer = PhysicsLayers.Npc;
            var m = Add(at);
            m.Shape = MeshShape.Limb;
            m.Size = new Vector3(width, MathF.Max(width, length), width);
            m.Offset = new Vector3(0, -length / 2f, 0);
            m.Color = like.Color;
            m.Surface = like.Surface;
            m.Set = FigureSet.Far;
            rig.PartCount++;
        }
    }
}
