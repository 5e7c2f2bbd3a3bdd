namespace ZombieSiege.Platform;

/// <summary>Turns a scene's solid level geometry into boxes for the grid baker.</summary>
public static class NavSceneGeometry
{
    public static NavGrid Bake(Scene scene, NavBakeSettings? settings = null)
    {
        var boxes = new List<NavBox>();
        Collect(scene, boxes);
        return NavGridBaker.Bake(boxes, settings);
    }

    public static void Collect(Scene scene, List<NavBox> into)
    {
    }
}
