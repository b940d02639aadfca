using System.Numerics;

namespace Kerbside.Engine.Navigation;

/// <summary>
/// Drives its object towards <see cref="Destination"/> over the scene's walkable grid, the way a
/// car drives: it moves along its heading, turns at most <see cref="TurnRate"/>, speeds up and
/// brakes at <see cref="Acceleration"/>, and comes to rest within <see cref="StoppingDistance"/>
/// of the destination. The route is an A* path over the grid, straightened wherever a band of
/// the agent's <see cref="Radius"/> has a clear line of sight, and planned again when the
/// destination moves by more than a cell or the grid changes. A destination off the walkable
/// area is replaced by the nearest walkable cell.
/// <para>
/// The agent never steps its centre out of walkable cells: a move that would, slides along the
/// edge or stops. It moves in the per-frame step, or in the fixed step when its object has a
/// kinematic <see cref="Physics.RigidBody"/> (the body follows the placement). Only the yaw of the
/// object is set: it faces where it drives. Heights are left alone.
/// </para>
/// </summary>
public sealed class NavAgent : Behavior
{
    private readonly List<Vector3> _corners = new();
    private readonly List<float> _lengthAfter = new(); // path length from corner i to the end
    private int _cornerIndex;
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private bool _hasDestination;
    private bool _planNeeded;
    private int _plannedGridVersion;
    private WalkableGrid? _plannedGrid;
    private float _yaw;
    private bool _yawKnown;
    private bool _warnedNoGrid;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Speeding up and braking, metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Fastest turn, degrees per second.</summary>
    public float TurnRate { get; set; } = 120f;

    /// <summary>The agent comes to rest once it is this close to the destination, metres.</summary>
    public float StoppingDistance { get; set; } = 0.5f;

    /// <summary>Half the agent's width, metres: straightened paths keep this far from the area's edges.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>While set the agent brakes to a stop and stays, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is heading; setting it (re)plans when it moved by more than a cell.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            if (!_hasDestination || IsDestroyed) { _hasDestination = true; _planNeeded = true; return; }
            float cell = Scene.Walkable?.CellSize ?? 0f;
            if (FlatDistance(value, _plannedFor) > cell) _planNeeded = true;
        }
    }

    /// <summary>Current speed along the heading, metres per second.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Current velocity, metres per second (horizontal).</summary>
    public Vector3 Velocity => HeadingVector(_yaw) * CurrentSpeed;

    /// <summary>True once the agent has come within the stopping distance of the end of its path (reset by a new plan).</summary>
    public bool Arrived { get; private set; }

    public bool HasPath => _corners.Count > 0;

    /// <summary>The straightened path: corners still ahead and behind, the last one the point the agent stops at.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The path's end: the destination, or the nearest walkable point the agent can reach.</summary>
    public Vector3 PathEnd => _corners.Count > 0 ? _corners[^1] : Placement.Position;

    /// <summary>Distance left along the path, metres.</summary>
    public float RemainingDistance =>
        _cornerIndex < _corners.Count ? FlatDistance(Placement.Position, _corners[_cornerIndex]) + _lengthAfter[_cornerIndex] : 0f;

    /// <summary>How many times the agent has planned a path (for diagnostics and tests).</summary>
    public int PlanCount { get; private set; }

    /// <summary>Forgets the path and destination; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _lengthAfter.Clear();
        _cornerIndex = 0;
        _hasDestination = false;
        _planNeeded = false;
    }

    protected internal override void Step()
    {
        if (!MovesInFixedStep()) Drive(Runtime.Clock.FrameTime);
    }

    protected internal override void FixedStep()
    {
        if (MovesInFixedStep()) Drive(Clock.FixedStep);
    }

    private bool MovesInFixedStep() => Owner.GetComponent<Physics.RigidBody>() is { IsKinematic: true };

    private void Drive(float dt)
    {
        if (dt <= 0f) return;
        if (!_yawKnown)
        {
            var f = Placement.Forward;
            _yaw = MathF.Atan2(f.X, f.Z) * Angles.Rad2Deg;
            _yawKnown = true;
        }
        var grid = Scene.Walkable;
        if (_hasDestination && (_planNeeded || grid != _plannedGrid || (grid is not null && grid.Version != _plannedGridVersion)))
            Plan(grid);

        var pos = Placement.Position;
        float desiredSpeed = 0f;
        if (_cornerIndex < _corners.Count && !IsStopped)
        {
            float turnRad = TurnRate * Angles.Deg2Rad;
            // Move on to the next corner once close enough that the turn towards it must begin.
            float switchRadius = MathF.Max((grid?.CellSize ?? 1f) * 0.5f, turnRad > 0 ? CurrentSpeed / turnRad : 0f);
            while (_cornerIndex < _corners.Count - 1 && FlatDistance(pos, _corners[_cornerIndex]) < switchRadius)
                _cornerIndex++;
            var target = _corners[_cornerIndex];
            float toTarget = FlatDistance(pos, target);
            float remaining = toTarget + _lengthAfter[_cornerIndex];
            if (remaining <= MathF.Max(StoppingDistance, 0.01f)) Arrived = true;

            if (!Arrived && toTarget > 1e-4f)
            {
                float wanted = MathF.Atan2(target.X - pos.X, target.Z - pos.Z) * Angles.Rad2Deg;
                float error = Angles.DeltaAngle(_yaw, wanted);
                float maxTurn = TurnRate * dt;
                _yaw = Angles.Wrap360(_yaw + Math.Clamp(error, -maxTurn, maxTurn));
                error = Angles.DeltaAngle(_yaw, wanted);

                // Brake so as to stop halfway into the stopping distance.
                float brakeRoom = MathF.Max(0f, remaining - StoppingDistance * 0.5f);
                desiredSpeed = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * brakeRoom));
                // Slow for turns: no forward speed beyond 90 degrees off, and a turning circle
                // small enough to reach the corner (radius v / ω ≤ d / (2 sin e)).
                float errRad = MathF.Abs(error) * Angles.Deg2Rad;
                if (errRad > 0.01f)
                {
                    desiredSpeed = MathF.Min(desiredSpeed, Speed * MathF.Max(0f, MathF.Cos(errRad)));
                    desiredSpeed = MathF.Min(desiredSpeed, turnRad * toTarget / (2f * MathF.Sin(MathF.Min(errRad, MathF.PI / 2f))));
                }
            }
        }

        float dv = Acceleration * dt;
        CurrentSpeed = desiredSpeed > CurrentSpeed ? MathF.Min(desiredSpeed, CurrentSpeed + dv) : MathF.Max(desiredSpeed, CurrentSpeed - dv);
        if (CurrentSpeed < 1e-4f) CurrentSpeed = 0f;

        if (CurrentSpeed > 0f)
        {
            var step = HeadingVector(_yaw) * (CurrentSpeed * dt);
            var moved = grid is null ? pos + step : Constrain(grid, pos, step);
            if (moved == pos) CurrentSpeed = 0f; // blocked against the edge: turn on the spot
            Placement.Position = moved;
        }
        Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * Angles.Deg2Rad);
    }

    // Applies a move in pieces of at most a third of a cell, keeping the centre on walkable
    // cells: a blocked piece slides along x or z alone, or stops. An agent that starts off the
    // area may drive onto it freely.
    private static Vector3 Constrain(WalkableGrid grid, Vector3 pos, Vector3 step)
    {
        if (!grid.IsWalkable(pos)) return pos + step;
        float len = MathF.Sqrt(step.X * step.X + step.Z * step.Z);
        int pieces = Math.Max(1, (int)MathF.Ceiling(len / (grid.CellSize / 3f)));
        var piece = step / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var next = pos + piece;
            if (grid.IsWalkable(next)) { pos = next; continue; }
            var alongX = pos + new Vector3(piece.X, 0f, 0f);
            var alongZ = pos + new Vector3(0f, 0f, piece.Z);
            if (MathF.Abs(piece.X) >= MathF.Abs(piece.Z))
            {
                if (grid.IsWalkable(alongX)) pos = alongX;
                else if (grid.IsWalkable(alongZ)) pos = alongZ;
                else break;
            }
            else
            {
                if (grid.IsWalkable(alongZ)) pos = alongZ;
                else if (grid.IsWalkable(alongX)) pos = alongX;
                else break;
            }
        }
        return pos;
    }

    private void Plan(WalkableGrid? grid)
    {
        _planNeeded = false;
        _plannedFor = _destination;
        _plannedGrid = grid;
        _plannedGridVersion = grid?.Version ?? 0;
        _corners.Clear();
        _lengthAfter.Clear();
        _cornerIndex = 0;
        Arrived = false;
        PlanCount++;
        var pos = Placement.Position;
        float y = pos.Y;

        if (grid is null)
        {
            if (!_warnedNoGrid)
            {
                _warnedNoGrid = true;
                Runtime.Log.Write($"NavAgent on '{Owner.Name}': the scene has no walkable area; driving straight to the destination");
            }
            _corners.Add(new Vector3(_destination.X, y, _destination.Z));
            FinishLengths();
            return;
        }

        if (!grid.NearestWalkable(_destination, out int gx, out int gz)) return; // nothing is walkable
        var (sx, sz) = grid.CellOf(pos);
        if (!grid.IsWalkable(sx, sz) && !grid.NearestWalkable(pos, out sx, out sz)) return;

        var planner = grid.Planner;
        planner.Plan(sx, sz, gx, gz, out bool reached);
        var path = planner.Path;
        if (path.Count == 0) return;

        // The final point: the destination itself when it lies on a reachable walkable cell,
        // otherwise the centre of the cell the path ends in.
        int last = path[^1];
        var end = reached && grid.IsWalkable(_destination)
            ? new Vector3(_destination.X, y, _destination.Z)
            : grid.CenterOf(last % grid.Width, last / grid.Width, y);

        // Straighten: from where we stand, jump to the farthest path point in clear sight.
        var from = pos;
        int i = 0;
        while (i < path.Count - 1)
        {
            int j = i + 1;
            while (j + 1 < path.Count && grid.BandWalkable(from, PointOf(grid, path, j + 1, end, y), Radius)) j++;
            var corner = PointOf(grid, path, j, end, y);
            _corners.Add(corner);
            from = corner;
            i = j;
        }
        if (_corners.Count == 0 || _corners[^1] != end) _corners.Add(end);
        FinishLengths();
    }

    private static Vector3 PointOf(WalkableGrid grid, List<int> path, int k, Vector3 end, float y) =>
        k == path.Count - 1 ? end : grid.CenterOf(path[k] % grid.Width, path[k] / grid.Width, y);

    private void FinishLengths()
    {
        _lengthAfter.Clear();
        for (int i = 0; i < _corners.Count; i++) _lengthAfter.Add(0f);
        for (int i = _corners.Count - 2; i >= 0; i--)
            _lengthAfter[i] = _lengthAfter[i + 1] + FlatDistance(_corners[i], _corners[i + 1]);
    }

    private static Vector3 HeadingVector(float yawDeg)
    {
        float r = yawDeg * Angles.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // A copy keeps the settings and the destination but plans its own path.
    protected internal override Component CloneFor(SceneObject newOwner) => new NavAgent
    {
        Speed = Speed, Acceleration = Acceleration, TurnRate = TurnRate, StoppingDistance = StoppingDistance,
        Radius = Radius, IsStopped = IsStopped, Enabled = Enabled,
        _destination = _destination, _hasDestination = _hasDestination, _planNeeded = _hasDestination,
    };
}
