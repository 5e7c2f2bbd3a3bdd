using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Moves its object over the scene's navigation grid toward a destination: speed, acceleration,
/// turning, a stop flag that keeps the path, and an on-grid test. While enabled it belongs to the
/// scene's crowd, which moves it before the frame hooks; enabling it again places it on the grid anew.
/// Speeds in world units per second, acceleration in world units per second², turning in degrees per second.
/// </summary>
public sealed class NavAgent : Component, IReusable
{
    private enum Mode : byte { None, Corners, Field }

    internal readonly Vector3[] Corners = new Vector3[48];
    private readonly float[] _tail = new float[48];
    private int _cornerCount, _cornerIndex;
    private Mode _mode;
    private NavField? _field;
    private int _fieldSerial;
    private Vector3 _steer;
    private int _steerSteps;
    private long _nextSteerFrame;
    // Spreads re-steering over frames: the run's count of agents, not the object hash, so runs repeat exactly.
    internal int Stagger = -1;
    private bool _finalLeg;
    private NavWorld? _world;
    private int _cell = -1;
    private Vector3 _destination;

    public float Speed = 3.5f;
    public float Acceleration = 8f;
    public float AngularSpeed = 360f;
    /// <summary>Half the width the crowd keeps free around this agent, world units.</summary>
    public float Radius = 0.4f;
    public float StoppingDistance;
    /// <summary>Slows down on the last stretch so it stops on the destination.</summary>
    public bool AutoBraking = true;
    /// <summary>Turns its object to face the way it moves.</summary>
    public bool UpdateRotation = true;
    /// <summary>
    /// A point it never walks closer to than <see cref="KeepAwayDistance"/> (flat, world units): a
    /// melee attacker stops at its reach from the player's capsule instead of in his face. Moving
    /// round it or away from it stays free.
    /// </summary>
    public Transform? KeepAwayFrom;
    public float KeepAwayDistance;
    /// <summary>How far from the grid an enabled agent may be put onto it, world units.</summary>
    public float PlaceHorizontal = 0.75f, PlaceVertical = 1.2f;

    /// <summary>Kept from moving; the path stays, and moving resumes where it left off.</summary>
    public bool IsStopped { get; set; }
    public bool IsOnMesh { get; private set; }
    /// <summary>A path is being followed (cleared on arrival and by <see cref="ResetPath"/>).</summary>
    public bool HasPath { get; private set; }
    public Vector3 Velocity { get; private set; }
    public Vector3 Destination => _destination;
    public NavWorld? World => _world;

    /// <summary>Straight-line distance left on the final stretch, or the path length estimate before it.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Transform.Position;
            if (_mode == Mode.Corners)
            {
                var c = Corners[_cornerIndex];
                return Flat(c - p) + _tail[_cornerIndex];
            }
            if (_mode == Mode.Field && _field != null && _cell >= 0)
            {
                int d = _field.DistanceAt(_cell);
                return d == NavField.Unreached ? float.PositiveInfinity : d * 0.1f * _world!.Grid.CellSize;
            }
            return 0f;
        }
    }

    internal int PlannedGoalCell = -1;
    // Held up by one who stands: this frame (read by the crowd) and for the next.
    private bool _held, _heldNext;
    internal Vector3 PlannedEnd;
    // Place in the world's agent list, -1 when not listed.
    internal int WorldIndex = -1;
    // Held here: the crowd's loops reach the transform without going through the object.
    private Transform? _transform;
    internal Transform Placed => _transform ??= Owner.Transform;

    public override void OnCreated()
    {
        Stagger = Engine.Serial("nav agent") & 7;
        _transform = Owner.Transform;
    }

    public override void OnEnabled()
    {
        _world = NavWorld.For(Owner.Scene);
        _world.Add(this);
        Place();
    }

    public override void OnDisabled()
    {
        _world?.Remove(this);
        Clear();
        Velocity = Vector3.Zero;
        IsOnMesh = false;
    }

    public override void OnDestroyed() => _world?.Remove(this);

    /// <summary>Puts the agent on the grid near where it stands; false when the grid is too far away.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        return Place();
    }

    private bool Place()
    {
        Clear();
        if (_world == null) { IsOnMesh = false; return false; }
        var grid = _world.Grid;
        var p = Transform.Position;
        int cell = grid.CellAt(p);
        if (!(grid.IsWalkable(cell) && MathF.Abs(grid.HeightOf(cell) - p.Y) <= PlaceVertical))
            cell = grid.NearestWalkable(p, PlaceHorizontal, PlaceVertical);
        IsOnMesh = cell >= 0;
        _cell = cell;
        if (!IsOnMesh) return false;
        var at = grid.CellAt(p) == cell ? new Vector3(p.X, grid.HeightOf(cell), p.Z) : grid.CellCenter(cell);
        Transform.Position = at;
        return true;
    }

    /// <summary>Heads for the point (or the nearest reachable place); false when off the grid or nothing is reachable.</summary>
    public bool SetDestination(Vector3 point)
    {
        _destination = point;
        if (!IsLive || !IsOnMesh || _world == null) return false;
        var grid = _world.Grid;
        // Same goal cell on the same plan: only the end point moves.
        int goal = grid.CellAt(point);
        if (HasPath && goal >= 0 && goal == PlannedGoalCell && grid.IsWalkable(goal))
        {
            point.Y = grid.HeightOf(goal);
            if (_mode == Mode.Corners && _cornerCount > 0 && Flat(Corners[_cornerCount - 1] - point) < grid.CellSize)
            {
                Corners[_cornerCount - 1] = point;
                PlannedEnd = point;
                return true;
            }
            if (_mode == Mode.Field && _field != null && _field.Serial == _fieldSerial)
            {
                PlannedEnd = point;
                return true;
            }
        }
        var pos = Transform.Position;
        if (!_world.Plan(this, pos, _cell, point)) { Clear(); return false; }
        HasPath = true;
        return true;
    }

    /// <summary>Drops the path; the agent slows to a halt.</summary>
    public void ResetPath() => Clear();

    public void ResetForReuse()
    {
        // Drawn again when it is created anew, as a new agent's is.
        Stagger = -1;
        _transform = null;
        Clear();
        _fieldSerial = 0;
        _steer = Vector3.Zero;
        _steerSteps = 0;
        _nextSteerFrame = 0;
        _finalLeg = false;
        _world = null;
        _cell = -1;
        _destination = Vector3.Zero;
        Speed = 3.5f; Acceleration = 8f; AngularSpeed = 360f; Radius = 0.4f; StoppingDistance = 0f;
        AutoBraking = true; UpdateRotation = true; KeepAwayFrom = null; KeepAwayDistance = 0f;
        PlaceHorizontal = 0.75f; PlaceVertical = 1.2f;
        IsStopped = false; IsOnMesh = false; Velocity = Vector3.Zero;
        _held = _heldNext = false;
        PlannedEnd = Vector3.Zero;
        WorldIndex = -1;
    }

    private void Clear()
    {
        HasPath = false;
        _mode = Mode.None;
        _field = null;
        _cornerCount = 0;
        _cornerIndex = 0;
        PlannedGoalCell = -1;
    }

    internal void UseCorners(Vector3 end)
    {
        Corners[0] = end;
        UseCorners(1);
    }

    internal void UseCorners(int count)
    {
        _mode = Mode.Corners;
        _field = null;
        _cornerCount = count;
        _cornerIndex = 0;
        float tail = 0f;
        _tail[count - 1] = 0f;
        for (int i = count - 2; i >= 0; i--)
        {
            tail += Flat(Corners[i + 1] - Corners[i]);
            _tail[i] = tail;
        }
    }

    internal void UseField(NavField field)
    {
        _mode = Mode.Field;
        _field = field;
        _fieldSerial = field.Serial;
        _nextSteerFrame = 0;
    }

    /// <summary>Steering and the move before separation; the result waits in the agent's slot.</summary>
    internal void Move(float dt, ref CrowdSlot slot)
    {
        var pos = Placed.Position;
        slot.Position = pos;
        slot.Pending = pos;
        slot.Push = Vector2.Zero;
        slot.Radius = Radius;
        slot.OnMesh = IsOnMesh;
        _held = _heldNext;
        _heldNext = false;
        slot.Held = _held;
        slot.HeldNext = false;
        slot.Velocity = Velocity;
        if (!IsOnMesh) return;
        Vector3 desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            var target = SteerTarget(pos);
            var to = target - pos;
            to.Y = 0;
            float dist = to.Length();
            float stop = _finalLeg ? MathF.Max(StoppingDistance, 0.05f) : 0f;
            if (_finalLeg && dist <= stop)
            {
                Clear();
            }
            else if (dist > 1e-5f)
            {
                float speed = Speed;
                if (AutoBraking && _finalLeg) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(0.01f, Acceleration) * (dist - stop)));
                desired = to / dist * MathF.Max(0f, speed);
            }
        }
        var v = Velocity;
        var dv = desired - v;
        float maxDv = MathF.Max(0f, Acceleration) * dt;
        float dvl = dv.Length();
        v = dvl <= maxDv || dvl < 1e-6f ? desired : v + dv * (maxDv / dvl);
        Velocity = v;
        slot.Velocity = v;
        slot.Pending = pos + v * dt;
    }

    private Vector3 SteerTarget(Vector3 pos)
    {
        var grid = _world!.Grid;
        if (_mode == Mode.Corners)
        {
            while (_cornerIndex < _cornerCount - 1 && Flat(Corners[_cornerIndex] - pos) < 0.3f) _cornerIndex++;
            _finalLeg = _cornerIndex == _cornerCount - 1;
            return Corners[_cornerIndex];
        }
        if (_mode == Mode.Field && _field != null)
        {
            if (_field.Serial != _fieldSerial)
            {
                // The cache reused this field for another goal: plan again.
                var end = PlannedEnd;
                Clear();
                if (_world.Plan(this, pos, _cell, end)) HasPath = true;
                return _mode == Mode.None ? pos : SteerTarget(pos);
            }
            long frame = _world.Frame;
            if (frame >= _nextSteerFrame || Flat(_steer - pos) < 0.3f)
            {
                // Stagger the look-ahead so a crowd does not re-plan in the same frame.
                _nextSteerFrame = frame + 8 + Stagger;
                if (_field.DistanceAt(_cell) <= 3 * NavPathfinder.Diagonal || grid.LineOfSight(pos, PlannedEnd))
                {
                    // The goal is in sight: the rest is a straight line.
                    UseCorners(PlannedEnd);
                    return SteerTarget(pos);
                }
                _steer = _field.SteerPoint(pos, _cell, 10, out _steerSteps);
            }
            _finalLeg = false;
            return _steer;
        }
        _finalLeg = true;
        return pos;
    }

    /// <summary>Applies the separation push, keeps the agent on connected cells, writes the transform.</summary>
    internal void Commit(float dt, ref CrowdSlot slot)
    {
        Velocity = slot.Velocity;
        if (slot.HeldNext) _heldNext = true;
        if (!IsOnMesh) return;
        var grid = _world!.Grid;
        var t = Placed;
        var pos = t.Position;
        var next = slot.Pending + new Vector3(slot.Push.X, 0, slot.Push.Y);
        if (KeepAwayFrom != null && KeepAwayDistance > 0f) next = KeptAway(pos, next, KeepAwayFrom.Position, KeepAwayDistance);
        int cell = grid.CellAt(next);
        if (cell != _cell && !(cell >= 0 && Connected(_cell, cell)))
        {
            // Slide along the blocked side: keep whichever axis stays on the grid.
            var onX = new Vector3(next.X, pos.Y, pos.Z);
            var onZ = new Vector3(pos.X, pos.Y, next.Z);
            int cx = grid.CellAt(onX), cz = grid.CellAt(onZ);
            if (cx >= 0 && (cx == _cell || Connected(_cell, cx))) { next = onX; cell = cx; }
            else if (cz >= 0 && (cz == _cell || Connected(_cell, cz))) { next = onZ; cell = cz; }
            else { next = pos; cell = _cell; }
        }
        float h = grid.HeightOf(cell);
        next.Y = pos.Y + (h - pos.Y) * MathF.Min(1f, 15f * dt);
        bool moved = (next - pos).LengthSquared() > 1e-12f;
        _cell = cell;
        if (moved) t.Position = next;
        if (UpdateRotation)
        {
            var v = Velocity;
            if (v.X * v.X + v.Z * v.Z > 0.01f)
            {
                var want = Rotation3.Yaw(Rotation3.YawOf(v));
                t.Rotation = Rotation3.RotateTowards(t.Rotation, want, AngularSpeed * dt);
            }
        }
    }

    /// <summary>The step from <paramref name="from"/> to <paramref name="to"/> with whatever brings it inside the ring round <paramref name="center"/> taken out.</summary>
    public static Vector3 KeptAway(Vector3 from, Vector3 to, Vector3 center, float distance)
    {
        var d = new Vector2(to.X - center.X, to.Z - center.Z);
        float dl = d.Length();
        if (dl >= distance) return to;
        float before = new Vector2(from.X - center.X, from.Z - center.Z).Length();
        // Already inside (the player walked in): it may hold its ground or back off, not come closer.
        float keep = MathF.Min(distance, before);
        if (dl >= keep) return to;
        if (dl < 1e-5f)
        {
            if (before < 1e-5f) return from;
            d = new Vector2(from.X - center.X, from.Z - center.Z);
            dl = before;
        }
        d *= keep / dl;
        return new Vector3(center.X + d.X, to.Y, center.Z + d.Y);
    }

    private bool Connected(int a, int b)
    {
        var grid = _world!.Grid;
        if (a < 0 || b < 0) return false;
        int ax = grid.X(a), az = grid.Z(a), bx = grid.X(b), bz = grid.Z(b);
        int dx = bx - ax, dz = bz - az;
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1) return grid.Region[a] == grid.Region[b] && grid.Region[a] != 0 && grid.IsWalkable(b);
        if (!grid.CanStep(a, b)) return false;
        if (dx != 0 && dz != 0) return grid.CanStep(a, grid.Index(bx, az)) || grid.CanStep(a, grid.Index(ax, bz));
        return true;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
