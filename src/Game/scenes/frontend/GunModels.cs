using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>The six guns of the weapon screen as low-poly models, the barrel along +X, about 1 unit long.</summary>
public static class GunModels
{
    private static readonly ColorRgba Metal = new(52, 54, 60);
    private static readonly ColorRgba Dark = new(30, 31, 35);
    private static readonly ColorRgba Light = new(120, 124, 130);
    private static readonly ColorRgba Wood = new(110, 66, 36);
    private static readonly ColorRgba Olive = new(78, 84, 52);

    public static SceneObject Build(SceneObject parent, int gun)
    {
        var root = parent.Engine.Create("Car" + gun, parent);
        switch (gun)
        {
            case 1: Pistol(root); break;
            case 2: Rifle(root); break;
            case 3: Shotgun(root); break;
            case 4: Heavy(root); break;
            case 5: Sniper(root); break;
            default: Carbine(root); break;
        }
        return root;
    }

    private static void B(SceneObject r, string n, Vector3 at, Vector3 size, ColorRgba c, float roll = 0)
    {
        var o = Figures.Part(r, n, MeshShape.Box, at, size, c);
        if (roll != 0) o.Transform.LocalEuler = new Vector3(0, 0, roll);
    }

    // Cylinders stand along Y; turned 90° about Z they lie along X.
    private static void Tube(SceneObject r, string n, Vector3 at, float length, float diameter, ColorRgba c)
    {
        var o = Figures.Part(r, n, MeshShape.Cylinder, at, new Vector3(diameter, length, diameter), c);
        o.Transform.LocalEuler = new Vector3(0, 0, 90);
    }

    private static void Pistol(SceneObject r)
    {
        r.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        B(r, "Slide", new Vector3(0.05f, 0.08f, 0), new Vector3(0.34f, 0.07f, 0.05f), Metal);
        B(r, "Frame", new Vector3(0.04f, 0.025f, 0), new Vector3(0.3f, 0.05f, 0.045f), Dark);
        B(r, "Grip", new Vector3(-0.07f, -0.06f, 0), new Vector3(0.08f, 0.17f, 0.05f), Dark, -12);
        B(r, "Guard", new Vector3(0.02f, -0.015f, 0), new Vector3(0.08f, 0.015f, 0.02f), Dark);
        Tube(r, "Muzzle", new Vector3(0.23f, 0.08f, 0), 0.03f, 0.03f, Dark);
        B(r, "Sight", new Vector3(0.2f, 0.125f, 0), new Vector3(0.015f, 0.015f, 0.01f), Light);
    }

    private static void Rifle(SceneObject r)
    {
        B(r, "Receiver", new Vector3(0, 0.03f, 0), new Vector3(0.42f, 0.1f, 0.06f), Metal);
        B(r, "Handguard", new Vector3(0.32f, 0.035f, 0), new Vector3(0.26f, 0.08f, 0.07f), Dark);
        Tube(r, "Barrel", new Vector3(0.55f, 0.04f, 0), 0.22f, 0.025f, Dark);
        B(r, "Stock", new Vector3(-0.33f, 0.0f, 0), new Vector3(0.26f, 0.09f, 0.05f), Dark, -4);
        B(r, "Magazine", new Vector3(0.06f, -0.09f, 0), new Vector3(0.07f, 0.17f, 0.04f), Dark, 12);
        B(r, "Grip", new Vector3(-0.1f, -0.07f, 0), new Vector3(0.06f, 0.13f, 0.045f), Dark, -15);
        B(r, "Rail", new Vector3(0.02f, 0.095f, 0), new Vector3(0.3f, 0.025f, 0.035f), Light);
        B(r, "Sight", new Vector3(0.05f, 0.13f, 0), new Vector3(0.1f, 0.045f, 0.045f), Dark);
    }

    private static void Shotgun(SceneObject r)
    {
        B(r, "Receiver", new Vector3(0, 0.03f, 0), new Vector3(0.3f, 0.09f, 0.06f), Metal);
        Tube(r, "Barrel", new Vector3(0.42f, 0.06f, 0), 0.6f, 0.04f, Dark);
        Tube(r, "Tube", new Vector3(0.36f, 0.015f, 0), 0.46f, 0.035f, Dark);
        B(r, "Pump", new Vector3(0.36f, 0.015f, 0), new Vector3(0.18f, 0.06f, 0.065f), Wood);
        B(r, "Stock", new Vector3(-0.32f, -0.02f, 0), new Vector3(0.36f, 0.1f, 0.055f), Wood, -7);
        B(r, "Grip", new Vector3(-0.12f, -0.04f, 0), new Vector3(0.1f, 0.08f, 0.05f), Wood, -25);
    }

    private static void Heavy(SceneObject r)
    {
        B(r, "Receiver", new Vector3(0, 0.04f, 0), new Vector3(0.5f, 0.13f, 0.08f), Olive);
        Tube(r, "Jacket", new Vector3(0.42f, 0.05f, 0), 0.34f, 0.06f, Dark);
        Tube(r, "Barrel", new Vector3(0.66f, 0.05f, 0), 0.16f, 0.03f, Dark);
        B(r, "Stock", new Vector3(-0.36f, 0.02f, 0), new Vector3(0.24f, 0.11f, 0.06f), Olive);
        B(r, "Box", new Vector3(0.05f, -0.09f, 0.0f), new Vector3(0.14f, 0.14f, 0.12f), Olive);
        B(r, "Grip", new Vector3(-0.14f, -0.08f, 0), new Vector3(0.06f, 0.14f, 0.05f), Dark, -15);
        B(r, "Handle", new Vector3(0.08f, 0.14f, 0), new Vector3(0.14f, 0.03f, 0.03f), Dark);
        B(r, "LegL", new Vector3(0.5f, -0.07f, 0.03f), new Vector3(0.02f, 0.16f, 0.02f), Dark, 20);
        B(r, "LegR", new Vector3(0.5f, -0.07f, -0.03f), new Vector3(0.02f, 0.16f, 0.02f), Dark, 20);
    }

    private static void Sniper(SceneObject r)
    {
        B(r, "Receiver", new Vector3(0, 0.03f, 0), new Vector3(0.36f, 0.08f, 0.055f), Metal);
        Tube(r, "Barrel", new Vector3(0.5f, 0.045f, 0), 0.66f, 0.028f, Dark);
        Tube(r, "Brake", new Vector3(0.85f, 0.045f, 0), 0.06f, 0.045f, Dark);
        B(r, "Stock", new Vector3(-0.36f, -0.01f, 0), new Vector3(0.38f, 0.1f, 0.05f), new ColorRgba(64, 58, 50), -4);
        B(r, "Cheek", new Vector3(-0.3f, 0.055f, 0), new Vector3(0.18f, 0.03f, 0.05f), new ColorRgba(64, 58, 50));
        Tube(r, "Scope", new Vector3(0.03f, 0.14f, 0), 0.36f, 0.05f, Dark);
        Tube(r, "Lens", new Vector3(0.22f, 0.14f, 0), 0.04f, 0.07f, Dark);
        B(r, "Mount", new Vector3(0.03f, 0.09f, 0), new Vector3(0.12f, 0.04f, 0.03f), Metal);
        B(r, "Magazine", new Vector3(0.04f, -0.05f, 0), new Vector3(0.07f, 0.08f, 0.04f), Dark);
        B(r, "Grip", new Vector3(-0.12f, -0.05f, 0), new Vector3(0.06f, 0.1f, 0.045f), Dark, -20);
    }

    private static void Carbine(SceneObject r)
    {
        B(r, "Receiver", new Vector3(0, 0.03f, 0), new Vector3(0.34f, 0.09f, 0.055f), Dark);
        B(r, "Handguard", new Vector3(0.25f, 0.035f, 0), new Vector3(0.18f, 0.075f, 0.06f), Metal);
        Tube(r, "Suppressor", new Vector3(0.49f, 0.04f, 0), 0.3f, 0.055f, new ColorRgba(40, 52, 40));
        B(r, "Stock", new Vector3(-0.27f, 0.01f, 0), new Vector3(0.2f, 0.07f, 0.045f), Dark, -4);
        B(r, "Magazine", new Vector3(0.05f, -0.085f, 0), new Vector3(0.06f, 0.15f, 0.035f), Dark, 8);
        B(r, "Grip", new Vector3(-0.09f, -0.065f, 0), new Vector3(0.055f, 0.12f, 0.045f), Dark, -15);
        B(r, "Sight", new Vector3(0.04f, 0.1f, 0), new Vector3(0.08f, 0.035f, 0.035f), new ColorRgba(60, 90, 60));
    }
}
