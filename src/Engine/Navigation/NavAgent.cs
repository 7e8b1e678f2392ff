using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Navigation;

/// <summary>
/// Walks its object over a <see cref="NavSurface"/> to a destination.
/// <para>
/// <see cref="SetDestination"/> plans at once (there is never a pending path): the destination is moved to the
/// nearest walkable floor point, and when it cannot be reached the path ends at the reachable point nearest to it
/// (<see cref="pathStatus"/> Partial). <see cref="destination"/> answers the point the agent actually walks to.
/// The surface is <see cref="surface"/> when set, otherwise the first enabled surface of the live hierarchy that
/// covers the agent (or simply the first). With no surface at all the agent walks in a straight line and warns once.
/// </para>
/// <para>
/// Movement happens in Update, by <see cref="speed"/> × the frame's delta along the path, at constant speed and at
/// the floor's height; the object turns toward its motion by at most <see cref="angularSpeed"/> degrees per second.
/// The agent stops as soon as the distance left along the path is within <see cref="stoppingDistance"/> (so the
/// straight-line distance to <see cref="destination"/> is too); the path is then done (<see cref="hasPath"/> false).
/// <see cref="isStopped"/> halts the walk and keeps the path; clearing it walks on. Setting a destination does not
/// change <see cref="isStopped"/>. The transform stays the truth: while no path is walked the agent leaves it alone
/// (other code may move the object), and when something else moves the object during a walk the agent re-plans
/// from where it is. Disabling the agent drops its path.
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Walking speed in world units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Fastest turn toward the direction of motion, in degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>The walk ends when the distance left along the path is at most this.</summary>
    public float stoppingDistance;

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool updateRotation = true;

    /// <summary>The floor to walk on; when not set, the agent finds one.</summary>
    public NavSurface? surface;

    // A hair past the stopping distance, so that the straight-line test of arrival holds despite rounding.
    private const float ArrivalSlack = 1e-3f;
    private const float MovedThreshold = 1e-3f;

    // Made with room for a usual path and a scene's floors, so that the first walks of a new agent allocate nothing.
    private readonly List<Vector3> _corners = new(16);
    private readonly List<float> _lengthFrom = new(16); // path length from corner k to the end
    private readonly List<NavSurface> _surfaces = new(4);
    private int _next;
    private bool _hasPath;
    private bool _hasDestination;
    private bool _isStopped;
    private Vector3 _requested;
    private Vector3 _destination;
    private Vector3 _velocity;
    private Vector3 _lastPosition;
    private NavPathStatus _status = NavPathStatus.Invalid;
    private NavSurface? _current;
    private int _bakeVersion;
    private bool _warnedNoSurface;

    /// <summary>The point the agent walks to (the walkable point nearest the asked one); setting it plans a path.</summary>
    public Vector3 destination
    {
        get => _hasDestination ? _destination : transform.position;
        set => SetDestination(value);
    }

    /// <summary>True halts the walk where it is and keeps the path; false walks on.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) _velocity = Vector3.Zero;
        }
    }

    /// <summary>True while a path is being walked (not yet within the stopping distance).</summary>
    public bool hasPath => _hasPath;

    /// <summary>Always false: paths are planned at once.</summary>
    public bool pathPending => false;

    /// <summary>How the last plan went.</summary>
    public NavPathStatus pathStatus => _status;

    /// <summary>Distance left along the path; once arrived, the straight-line distance to the destination; 0 with no destination.</summary>
    public float remainingDistance
    {
        get
        {
            if (_hasPath) return Remaining(transform.position);
            return _hasDestination ? Vector3.Distance(transform.position, _destination) : 0f;
        }
    }

    /// <summary>The agent's velocity in the last frame (zero while stopped or arrived).</summary>
    public Vector3 velocity => _velocity;

    /// <summary>The corner the agent is walking toward (its position when there is no path).</summary>
    public Vector3 steeringTarget => _hasPath && _next < _corners.Count ? _corners[_next] : transform.position;

    /// <summary>The corners of the current path, from where it started to the destination.</summary>
    public IReadOnlyList<Vector3> path => _corners;

    /// <summary>True when the agent has a surface and stands on its walkable floor.</summary>
    public bool isOnNavMesh
    {
        get
        {
            var s = FindSurface(transform.position);
            return s is not null && s.IsWalkable(transform.position);
        }
    }

    /// <summary>Plans a path to the walkable point nearest <paramref name="target"/>. False when the agent is disabled or no floor is walkable.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"NavAgent on '{name}': SetDestination while the agent is disabled is ignored");
            return false;
        }
        _requested = target;
        return Plan();
    }

    /// <summary>Halts the walk and keeps the path (as <c>isStopped = true</c>).</summary>
    public void Stop() => isStopped = true;

    /// <summary>Walks on along the kept path (as <c>isStopped = false</c>).</summary>
    public void Resume() => isStopped = false;

    /// <summary>Drops the path and the destination.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _hasDestination = false;
        _corners.Clear();
        _lengthFrom.Clear();
        _velocity = Vector3.Zero;
    }

    /// <summary>Moves the object at once to the walkable point nearest <paramref name="position"/> and drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var s = FindSurface(position);
        if (s is not null)
        {
            if (!s.SamplePosition(position, out var p)) return false;
            position = p;
        }
        transform.position = position;
        _lastPosition = transform.position;
        return true;
    }

    protected override void OnDisable() => ResetPath();

    protected override void Update()
    {
        if (!_hasPath)
        {
            _velocity = Vector3.Zero;
            return;
        }
        if (_isStopped) return;

        var pos = transform.position;
        bool rebaked = _current is not null && _current.BakeVersion != _bakeVersion;
        if (rebaked || Vector3.DistanceSquared(pos, _lastPosition) > MovedThreshold * MovedThreshold)
        {
            if (!Plan()) return;
        }

        float remaining = Remaining(pos);
        if (remaining <= stoppingDistance)
        {
            Arrive();
            return;
        }
        float dt = Time.DeltaTime;
        float travel = MathF.Min(speed * dt, MathF.Min(remaining, remaining - stoppingDistance + ArrivalSlack));
        if (!(travel > 0f))
        {
            _velocity = Vector3.Zero;
            return;
        }

        var start = pos;
        while (travel > 0f && _next < _corners.Count)
        {
            var d = _corners[_next] - pos;
            float len = d.Length();
            if (len <= travel)
            {
                pos = _corners[_next];
                travel -= len;
                _next++;
            }
            else
            {
                pos += d * (travel / len);
                travel = 0f;
            }
        }
        transform.position = pos;
        _lastPosition = transform.position;
        _velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        if (updateRotation) TurnToward(_velocity, dt);

        if (_next >= _corners.Count || Remaining(pos) <= stoppingDistance) Arrive();
    }

    private void Arrive()
    {
        _hasPath = false;
        _velocity = Vector3.Zero;
    }

    private float Remaining(Vector3 pos)
    {
        if (_next >= _corners.Count) return _hasDestination ? Vector3.Distance(pos, _destination) : 0f;
        return Vector3.Distance(pos, _corners[_next]) + _lengthFrom[_next];
    }

    // The last turn that reached its aim: the way walked then and the local rotation it left. Walking on the same way
    // (the rounding of each frame's step turns it by far less than AimSlack) with the rotation untouched since, the
    // agent already faces its way and is not turned again.
    private const float AimSlack = 1e-3f;
    private bool _aimReached;
    private Vector2 _aimWay;
    private Quaternion _aimLocal;

    private void TurnToward(Vector3 motion, float dt)
    {
        var flat = new Vector2(motion.X, motion.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        if (_aimReached && SameWay(flat, _aimWay) && transform.localRotation.Equals(_aimLocal)) return;
        float targetYaw = MathF.Atan2(flat.X, flat.Y);
        var f = transform.forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        float delta = targetYaw - yaw;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float maxTurn = MathF.Max(0f, angularSpeed) * MathUtil.Deg2Rad * dt;
        yaw += Math.Clamp(delta, -maxTurn, maxTurn);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        _aimReached = MathF.Abs(delta) <= maxTurn;
        _aimWay = flat;
        _aimLocal = transform.localRotation;
    }

    // Directions within AimSlack radians of each other (and not opposite).
    private static bool SameWay(Vector2 a, Vector2 b)
    {
        float dot = Vector2.Dot(a, b);
        float cross = a.X * b.Y - a.Y * b.X;
        return dot > 0f && MathF.Abs(cross) <= AimSlack * dot;
    }

    /// <summary>Plans from the object's position to the asked destination; allocates only while the path lists grow.</summary>
    private bool Plan()
    {
        var pos = transform.position;
        var s = FindSurface(pos);
        if (s is null)
        {
            if (!_warnedNoSurface)
            {
                _warnedNoSurface = true;
                Log.Warning($"NavAgent on '{name}': no NavSurface in the scene; walking in a straight line");
            }
            _corners.Clear();
            _corners.Add(pos);
            _corners.Add(_requested);
            _status = NavPathStatus.Complete;
        }
        else
        {
            _status = s.CalculatePath(pos, _requested, _corners);
            _bakeVersion = s.BakeVersion;
            if (_status == NavPathStatus.Invalid)
            {
                Log.Warning($"NavAgent on '{name}': no walkable floor on '{s.name}'");
                ResetPath();
                return false;
            }
        }
        _current = s;
        _destination = _corners[^1];
        _lengthFrom.Clear();
        for (int i = 0; i < _corners.Count; i++) _lengthFrom.Add(0f);
        for (int i = _corners.Count - 2; i >= 0; i--)
            _lengthFrom[i] = _lengthFrom[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
        _next = 0;
        _hasPath = true;
        _hasDestination = true;
        _lastPosition = pos;
        return true;
    }

    private NavSurface? FindSurface(Vector3 pos)
    {
        if (surface is not null && surface.isActiveAndEnabled) return surface;
        if (_current is not null && _current.isActiveAndEnabled && _current.Covers(pos)) return _current;
        LiveHierarchy.Collect(Host, _surfaces);
        NavSurface? found = null;
        foreach (var s in _surfaces)
        {
            if (s.Covers(pos)) { found = s; break; }
            found ??= s;
        }
        _surfaces.Clear();
        return found;
    }
}
