/*
 * Stands boxes in for the scene's enabled, static, non-trigger colliders on walkable layers, then
 * has the grid baker turn them into a NavGrid; Bake runs both stages, Collect only the first.
 */
using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>Turns a scene's solid level geometry (static colliders on walkable layers) into boxes for the grid baker.</summary>
public static class NavSceneGeometry
{
    public static NavGrid Bake(Scene scene, NavBakeSettings? settings = null)
    {
        var boxes = new List<NavBox>();
        Collect(scene, boxes);
        return NavGridBaker.Bake(boxes, settings);
    }

    /// <summary>
    /// Appends without clearing the list; a collider other than a box, sphere or capsule adds
    /// nothing.
    /// </summary>
    public static void Collect(Scene scene, List<NavBox> into)
    {
        var colliders = new List<Collider>();
        foreach (var root in scene.RootObjects) root.GetAllInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.Kind != BodyKind.Static || !c.Enabled) continue;
            if ((PhysicsLayers.Walkable & (1 << c.Owner.Layer)) == 0) continue;
            var t = c.Transform;
            var s = t.LossyScale;
            // A mirrored scale would make half extents negative, which can swap the baker's low
            // and high bounds so the box covers no cells.
            s = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
            var center = t.TransformPoint(c.Center);
            switch (c)
            {
                case BoxCollider b:
                    into.Add(new NavBox(center, b.Size * s * 0.5f, t.Rotation));
                    break;
                case SphereCollider sp:
                    float r = sp.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                    // Radius 1 gives half edges of 0.85: the top sits 0.15 below the sphere's,
                    // while the corners reach outside it.
                    into.Add(new NavBox(center, new Vector3(r * 0.85f), Quaternion.Identity));
                    break;
                case CapsuleCollider cap:
                    float cr = cap.Radius * MathF.Max(s.X, s.Z);
                    into.Add(new NavBox(center, new Vector3(cr * 0.9f, cap.Height * s.Y * 0.5f, cr * 0.9f), t.Rotation));
                    break;
            }
        }
    }
}
