namespace ZombieSiege.Platform;

/// <summary>A patrol route: waypoints in order (counted from 0 by the patrol, from 1 by a route's first waypoint setting).</summary>
public sealed class WaypointRoute : Component
{
    public readonly List<Transform?> wayPoints = new();

    /// <summary>Waypoint number n counted from 0, or null when there is no such waypoint.</summary>
    public Transform? At(int n) => n >= 0 && n < wayPoints.Count ? wayPoints[n] : null;

    public int IndexOf(Transform? t) => t == null ? -1 : wayPoints.IndexOf(t);
}
