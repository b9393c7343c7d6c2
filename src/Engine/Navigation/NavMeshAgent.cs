using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: speeds up and brakes with
/// <see cref="Acceleration"/>, turns toward where it goes at <see cref="AngularSpeed"/>, follows the floor's
/// height and keeps <see cref="Radius"/> from other agents. The world moves agents once a frame, after the
/// frame callbacks, so a behaviour that sets a destination sees it walked the same frame. A destination that
/// cannot be reached leaves the agent standing with no path; one reached within <see cref="StoppingDistance"/>
/// ends the path.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How near the end of its path an agent with no stopping distance counts as there.</summary>
    public const float ArriveDistance = 0.02f;

    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _height = 2f;

    private readonly NavMeshPath _path = new();
    private NavMesh? _onMesh;
    private int _cell = -1;
    private int _next;
    private float _currentSpeed;
    private Vector3 _velocity;
    private Vector3 _destination;
    private Vector3 _placedAt;
    private bool _reportedOffMesh;

    public float Speed { get => _speed; set => _speed = Sane(value, 0f, 3.5f); }
    public float Acceleration { get => _acceleration; set => _acceleration = Sane(value, 0f, 8f); }
    /// <summary>Degrees a second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = Sane(value, 0f, 120f); }
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Sane(value, 0f, 0f); }
    public float Radius { get => _radius; set => _radius = Sane(value, 0.01f, 0.5f); }
    public float Height { get => _height; set => _height = Sane(value, 0.01f, 2f); }
    /// <summary>Slows down to stop at the end of the path rather than overshooting at full speed.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Turns the object toward where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Bit N lets the agent walk on area N.</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;
    /// <summary>Holds the agent where it is without forgetting its path.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath { get; private set; }

    /// <summary>The destination last set, taken to the floor; unchanged by reaching it.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
                return 0f;
            var corners = _path.Corners;
            var at = Transform.Position;
            float sum = 0f;
            for (int i = _next; i < corners.Length; i++)
            {
                sum += Vector3.Distance(at, corners[i]);
                at = corners[i];
            }
            return sum;
        }
    }

    public Vector3 Velocity => _velocity;

    /// <summary>Standing on the mesh (placed on it when the agent first moved, or by <see cref="Warp"/>).</summary>
    public bool IsOnNavMesh => _cell >= 0 && _onMesh != null;

    /// <summary>The corners of the current path; valid while <see cref="HasPath"/>.</summary>
    public NavMeshPath Path => _path;

    /// <summary>Index of the corner the agent walks to next.</summary>
    public int NextCorner => _next;

    protected override void OnEnable() => World.Navigation.Register(this);

    protected override void OnDisable()
    {
        World.Navigation.Unregister(this);
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    /// <summary>
    /// Finds a path to <paramref name="target"/> (taken to the nearest floor within the mesh's snap distance) and
    /// walks it. False, with no path and the agent standing, when there is no floor near the target or no way to it.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var nav = World.Navigation;
        var mesh = nav.Mesh;
        if (!Place(mesh))
            return Stand();
        if (!nav.Snap(target, AreaMask, out int goalCell, out var goal))
        {
            _destination = target;
            return Stand();
        }
        // The same destination again (a patrol sets its waypoint every frame): the path in hand still leads there.
        if (HasPath && Vector3.DistanceSquared(goal, _destination) < 1e-6f)
            return true;
        _destination = goal;
        var at = Transform.Position;
        if (!nav.FindPath(at, _cell, goal, goalCell, AreaMask, _path))
            return Stand();
        _next = 1;
        HasPath = true;
        if (RemainingDistance <= Math.Max(_stoppingDistance, ArriveDistance))
            Stand();
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath() => Stand();

    /// <summary>Puts the agent at the floor nearest to <paramref name="position"/> with no path; false when no floor is near.</summary>
    public bool Warp(Vector3 position)
    {
        Stand();
        Transform.Position = position;
        _onMesh = null;
        return Place(World.Navigation.Mesh);
    }

    private bool Stand()
    {
        HasPath = false;
        _path.Clear();
        _next = 0;
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
        return false;
    }

    // On the mesh, in a known cell: the first time, after a new bake, and after something else moved the object.
    private bool Place(NavMesh mesh)
    {
        var p = Transform.Position;
        if (_onMesh == mesh && _cell >= 0 && Vector3.DistanceSquared(p, _placedAt) < 1e-8f)
            return true;
        _onMesh = null;
        _cell = -1;
        if (mesh.IsEmpty || !World.Navigation.Snap(p, AreaMask, out int cell, out var onMesh))
        {
            if (!_reportedOffMesh)
                Log.Error($"\"{Name}\" (NavMeshAgent) is not near the navigation mesh at {Shown(p)}; it stands still.");
            _reportedOffMesh = true;
            return false;
        }
        _onMesh = mesh;
        _cell = cell;
        Transform.Position = _placedAt = onMesh;
        return true;
    }

    private static string Shown(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##})");

    /// <summary>One frame of walking; the world calls it.</summary>
    internal void Advance(NavMesh mesh, float dt)
    {
        if (!Place(mesh))
            return;
        if (!HasPath || IsStopped)
        {
            _currentSpeed = 0f;
            _velocity = Vector3.Zero;
            return;
        }
        var start = Transform.Position;
        float remaining = RemainingDistance;
        float target = _speed;
        float left = remaining - _stoppingDistance;
        if (AutoBraking && _acceleration > 0f)
            target = MathF.Min(target, MathF.Sqrt(2f * _acceleration * MathF.Max(0f, left)) + 0.05f);
        _currentSpeed = _acceleration > 0f ? MathX.MoveTowards(_currentSpeed, target, _acceleration * dt) : target;
        float step = MathF.Min(_currentSpeed * dt, MathF.Max(0f, left));

        // Along the corners in the floor plane; the mesh walk keeps the agent on the floor and sets its height.
        var at = new Vector2(start.X, start.Z);
        var corners = _path.Corners;
        while (step > 0f && _next < corners.Length)
        {
            var c = new Vector2(corners[_next].X, corners[_next].Z);
            float d = Vector2.Distance(at, c);
            if (d <= step)
            {
                at = c;
                step -= d;
                _next++;
            }
            else
            {
                at += (c - at) * (step / d);
                step = 0f;
            }
        }
        var end = mesh.Walk(ref _cell, start, at);
        Transform.Position = _placedAt = end;
        _velocity = (end - start) / dt;

        if (UpdateRotation)
            Turn(new Vector2(end.X - start.X, end.Z - start.Z), dt);
        if (_next >= corners.Length || RemainingDistance <= Math.Max(_stoppingDistance, ArriveDistance))
        {
            HasPath = false;
            _next = corners.Length;
            _currentSpeed = 0f;
            _velocity = Vector3.Zero;
        }
    }

    /// <summary>Moved aside by another agent; the mesh walk keeps it on the floor.</summary>
    internal void Push(NavMesh mesh, Vector2 by)
    {
        if (_onMesh != mesh || _cell < 0)
            return;
        var p = Transform.Position;
        Transform.Position = _placedAt = mesh.Walk(ref _cell, p, new Vector2(p.X + by.X, p.Z + by.Y));
    }

    private void Turn(Vector2 move, float dt)
    {
        if (move.LengthSquared() < 1e-10f || _angularSpeed <= 0f)
            return;
        var want = MathX.LookRotation(new Vector3(move.X, 0f, move.Y), Vector3.UnitY);
        var have = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(have, want)), 0f, 1f)) * MathX.Rad2Deg;
        float most = _angularSpeed * dt;
        Transform.Rotation = angle <= most ? want : Quaternion.Slerp(have, want, most / angle);
    }

    private static float Sane(float v, float min, float fallback) => float.IsFinite(v) ? MathF.Max(min, v) : fallback;
}
