using System.Numerics;
using MilkBrawl.Events;

namespace MilkBrawl.Engine.Pathing;

/// <summary>
/// Walks its object along paths of the scene's <see cref="Navigation"/>. Give it a <see cref="Destination"/>; it keeps
/// a path of corners (re-planned only when the destination moves to another cell or the way ahead is blocked) and
/// offers the <see cref="DesiredVelocity"/> towards the next corner. With <see cref="PositionUpdates"/> on it moves
/// the object itself at <see cref="Speed"/>, unless a live <see cref="CharacterMotor"/> on the object drives it: then
/// the controlling code passes the desired velocity to the motor. Unreachable destinations lead to the closest
/// reachable point. Heights are of the ground under the object: its origin sits <see cref="BaseOffset"/> above it.
/// </summary>
public sealed class NavAgent : Component, IOnActivate, IOnDeactivate
{
    public float Speed = 3.5f;
    /// <summary>The agent stops once the remaining path is this short.</summary>
    public float StoppingDistance;
    /// <summary>Degrees per second when it turns its object (rotation updates).</summary>
    public float AngularSpeed = 360f;
    public float BaseOffset;
    /// <summary>Turns the object toward where it walks.</summary>
    public bool RotationUpdates = true;
    /// <summary>Moves the object along the path (when no character motor drives it).</summary>
    public bool PositionUpdates = true;

    private const float ArriveTolerance = 0.01f;
    private const int BlockCheckInterval = 5;

    private Navigation? _nav;
    private Vector3 _destination;
    private bool _hasDestination;
    private List<Vector3> _corners = new();
    private List<Vector3> _scratch = new();
    private int _corner;
    private int _goalNode = -1;
    private int _goalRegion = int.MinValue;
    private int _goalKey = int.MinValue;
    private int _version = -1;
    private Vector3 _goalPoint;
    private bool _reachable;
    private bool _sameRegion = true;
    private bool _waiting;
    private bool _deferred;
    private float _remaining;
    private Vector3 _direction;
    private bool _arrived = true;
    private int _steps;
    private int _quietUntil;

    // Watching for headway while the agent presses on towards its destination.
    private bool _pressing;
    private Vector3 _lastFoot;
    private Vector3 _lastDirection;
    private float _headway;
    private float _sinceProgress;
    private float _replanAt;
    private int _detourSide = 1;
    private Vector3 _detour;
    private int _detourSteps;

    /// <summary>How far aside a stuck agent steps when a fresh plan sends it the same way (blocked by other walkers).</summary>
    public const float DetourDistance = 1.5f;

    /// <summary>Spreads the agents' occasional checks over steps.</summary>
    internal int Slot;

    /// <summary>Where the agent is going. Setting it plans at once when the destination changed cell.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasDestination => _hasDestination;

    /// <summary>Length of the path still ahead, along its corners (0 with no destination).</summary>
    public float RemainingPathDistance => _remaining;

    /// <summary>Horizontal velocity toward the next corner at <see cref="Speed"/>; zero once within the stopping distance.</summary>
    public Vector3 DesiredVelocity => _arrived || !_hasDestination ? Vector3.Zero : _direction * Speed;

    /// <summary>Whether the path ends at the destination itself (false: at the closest reachable point).</summary>
    public bool DestinationReachable => _reachable;

    /// <summary>The agent stands in the same region as its destination: a full path joins them (close to it, at least).</summary>
    public bool SharesRegionWithDestination => _sameRegion;

    /// <summary>A full search is waiting for its turn (the old path is followed meanwhile).</summary>
    public bool PathPending => _waiting;

    public bool HasArrived => _arrived;

    /// <summary>Speeds below this are an agent standing (turning to face), not pressing on.</summary>
    public const float PressingSpeed = 0.5f;
    /// <summary>Headway that counts as progress: this far walked along the way the path asked for.</summary>
    public const float ProgressStep = 0.25f;
    /// <summary>Seconds without headway after which the agent counts as stuck.</summary>
    public const float StuckAfter = 1f;
    /// <summary>Seconds without headway after which the agent plans its way afresh, and again each time as long again.</summary>
    public const float ReplanAfter = 0.5f;

    /// <summary>
    /// Seconds the agent has been pressing on towards its destination, beyond its stopping distance, without walking
    /// <see cref="ProgressStep"/> along its path (0 while it makes headway or stands).
    /// </summary>
    public float NoProgressSeconds => _pressing ? _sinceProgress : 0f;

    /// <summary>Whether the agent has made no headway for <see cref="StuckAfter"/> seconds or more.</summary>
    public bool IsStuck => NoProgressSeconds >= StuckAfter;

    /// <summary>The corners still ahead, the end point last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners.Count == 0 ? Array.Empty<Vector3>() : _corners.GetRange(_corner, _corners.Count - _corner);

    private Navigation Nav => _nav ??= Scene.System<Navigation>();

    public void ClearDestination()
    {
        _hasDestination = false;
        _corners.Clear();
        _corner = 0;
        _goalKey = int.MinValue;
        _remaining = 0;
        _arrived = true;
        _waiting = false;
    }

    public void OnActivated()
    {
        Nav.Add(this);
        // The world may have changed while away: take the destination afresh.
        _goalKey = int.MinValue;
        if (_hasDestination) SetDestination(_destination);
    }

    public void OnDeactivated()
    {
        EndStretch(RawFoot());
        _nav?.Remove(this);
    }

    protected internal override void OnCopied(Component original)
    {
        _nav = null;
        _corners = new List<Vector3>();
        _scratch = new List<Vector3>();
        _goalKey = int.MinValue;
        _version = -1;
        _waiting = false;
        _pressing = false;
        _sameRegion = true;
        _detourSteps = 0;
    }

    private Vector3 RawFoot() => Transform.Position - new Vector3(0, BaseOffset, 0);

    /// <summary>The point under the object on the walkable surface, and its node.</summary>
    private Vector3 Foot(NavGrid grid, out int node)
    {
        var p = RawFoot();
        node = grid.NearestNode(p);
        return node >= 0 ? new Vector3(p.X, grid.NodeY[node], p.Z) : p;
    }

    private void SetDestination(Vector3 d)
    {
        _destination = d;
        _hasDestination = true;
        _deferred = false;
        if (!IsLive) return;
        var nav = Nav;
        if (!nav.IsBaked && !nav.Running)
        {
            // The scene is still starting: plan on the first step, once all of its scenery is in.
            _deferred = true;
            _arrived = false;
            return;
        }
        var grid = nav.Grid;
        var foot = Foot(grid, out int start);
        int region = start >= 0 ? grid.Region[start] : -1;
        int key = grid.NearestNode(d);
        _sameRegion = start >= 0 && key >= 0 && grid.Region[key] == region;
        if (key == _goalKey && region == _goalRegion && _version == nav.Version && _corners.Count > 0)
        {
            // Same cell: only the end point moves.
            if (_reachable) _goalPoint = new Vector3(d.X, grid.NodeY[_goalNode], d.Z);
            _corners[^1] = _goalPoint;
            Refresh(grid, foot);
            return;
        }
        _goalKey = key;
        _goalRegion = region;
        _version = nav.Version;
        var goal = nav.ResolveGoal(d, region);
        _goalNode = goal.Node;
        _goalPoint = goal.Point;
        _reachable = goal.Exact;
        Plan(grid, foot, start);
        Refresh(grid, foot);
    }

    /// <summary>A search the agent waited for.</summary>
    internal void PlanNow()
    {
        _waiting = false;
        if (!_hasDestination || !IsLive) return;
        var grid = Nav.Grid;
        var foot = Foot(grid, out int start);
        Plan(grid, foot, start);
        Refresh(grid, foot);
    }

    /// <summary>Physics steps a detour is kept for at most.</summary>
    private const int DetourSteps = 75;

    private void Plan(NavGrid grid, Vector3 foot, int start)
    {
        PlanPath(grid, foot, start);
        KeepDetour();
    }

    /// <summary>A detour still under way stays the next corner whatever the new plan is.</summary>
    private void KeepDetour()
    {
        if (_detourSteps <= 0 || _corners.Count == 0) return;
        if (_corner < _corners.Count - 1 && _corners[_corner] == _detour) return;
        _corners.Insert(_corner, _detour);
    }

    private void PlanPath(NavGrid grid, Vector3 foot, int start)
    {
        _quietUntil = _steps + 2 * BlockCheckInterval;
        if (start < 0 || _goalNode < 0)
        {
            // Off the grid: head straight for it.
            SetCorners(_goalPoint);
            return;
        }
        if (grid.Walkable(start, foot, _goalPoint, out int end) && end == _goalNode)
        {
            SetCorners(_goalPoint);
            return;
        }
        // The destination moved a little: if the last corner still sees it, only the final stretch changes.
        if (_corners.Count - _corner >= 2)
        {
            var last = _corners[^2];
            int lastNode = grid.NearestNode(last);
            if (lastNode >= 0 && grid.Walkable(lastNode, last, _goalPoint, out end) && end == _goalNode)
            {
                _corners[^1] = _goalPoint;
                return;
            }
        }
        if (Nav.TrySearch(this, start, foot, _goalNode, _goalPoint, _scratch))
        {
            (_corners, _scratch) = (_scratch, _corners);
            _corner = 0;
            _waiting = false;
            return;
        }
        if (_corners.Count == 0) SetCorners(_goalPoint);
        _waiting = true;
    }

    private void SetCorners(Vector3 end)
    {
        _corners.Clear();
        _corners.Add(end);
        _corner = 0;
        _waiting = false;
    }

    /// <summary>Recomputes what lies ahead from the agent's place: passed corners, remaining length, direction.</summary>
    private void Refresh(NavGrid grid, Vector3 foot)
    {
        if (!_hasDestination || _corners.Count == 0)
        {
            _remaining = 0;
            _direction = Vector3.Zero;
            _arrived = true;
            return;
        }
        float reach = MathF.Max(0.15f, grid.Cell * 0.5f);
        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - foot).Length() <= reach) _corner++;
        float rem = Vector3.Distance(foot, _corners[_corner]);
        for (int i = _corner + 1; i < _corners.Count; i++) rem += Vector3.Distance(_corners[i - 1], _corners[i]);
        _remaining = rem;
        _arrived = rem <= StoppingDistance + ArriveTolerance;
        var dir = Flat(_corners[_corner] - foot);
        if (dir.LengthSquared() < 1e-8f && _corner + 1 < _corners.Count) dir = Flat(_corners[_corner + 1] - foot);
        _direction = MathX.NormalizedOrZero(dir);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>One physics step: follow the path, re-plan when the way ahead is blocked, move and turn the object.</summary>
    internal void Advance(float dt)
    {
        _steps++;
        if (!_hasDestination || !IsLive) return;
        var nav = Nav;
        var grid = nav.Grid;
        if (_deferred || _version != nav.Version)
        {
            _goalKey = int.MinValue;
            SetDestination(_destination);
        }
        var foot = Foot(grid, out int node);
        if (_detourSteps > 0 && (--_detourSteps == 0 || Flat(_detour - foot).Length() <= MathF.Max(0.15f, grid.Cell * 0.5f)))
            _detourSteps = 0;
        Refresh(grid, foot);
        // Checked now and then, staggered: being pushed off the path, or scenery that changed under it.
        if (!_arrived && !_waiting && node >= 0 && _steps >= _quietUntil && (_steps + Slot) % BlockCheckInterval == 0
            && !grid.Walkable(node, foot, _corners[_corner], out _))
        {
            Plan(grid, foot, node);
            Refresh(grid, foot);
        }
        var motor = Object.Get<CharacterMotor>() is { IsLive: true } m ? m : null;
        WatchProgress(grid, foot, motor, dt);
        if (PositionUpdates && motor == null) Walk(grid, foot, dt);
        if (RotationUpdates && _direction != Vector3.Zero && !_arrived) Turn(dt);
    }

    /// <summary>
    /// Keeps track of headway (the distance walked along the way the path asked for) while the agent presses on (at a
    /// walking speed, and, when a motor drives it, with the motor following the agent). With none for <see cref="StuckAfter"/> seconds it plans afresh, and again every
    /// further second: waiting behind an obstacle never gets it there.
    /// </summary>
    private void WatchProgress(NavGrid grid, Vector3 foot, CharacterMotor? motor, float dt)
    {
        var wanted = DesiredVelocity;
        bool pressing = !_arrived && !_waiting && Speed >= PressingSpeed && wanted != Vector3.Zero
            && (motor == null || Vector3.Dot(motor.MoveVector, wanted) >= 0.5f * motor.MoveVector.Length() * wanted.Length());
        if (!pressing)
        {
            EndStretch(foot);
            return;
        }
        if (_pressing) _headway += Vector3.Dot(Flat(foot - _lastFoot), _lastDirection);
        _lastFoot = foot;
        _lastDirection = _direction;
        if (!_pressing || _headway >= ProgressStep)
        {
            EndStretch(foot);
            _pressing = true;
            _headway = 0f;
            _sinceProgress = 0f;
            _replanAt = ReplanAfter;
            return;
        }
        _sinceProgress += dt;
        if (_sinceProgress < _replanAt) return;
        _replanAt += ReplanAfter;
        // Plan from where the agent really stands, with a full search rather than the cached path.
        var before = _direction;
        _goalKey = int.MinValue;
        _corners.Clear();
        _detourSteps = 0;
        SetDestination(_destination);
        // The same way again: something that is not scenery (other walkers) is in the way, so step round it, to the
        // other side than last time when the last step aside did not help.
        if (Vector3.Dot(before, _direction) > 0.7f)
        {
            if (_sinceProgress > ReplanAfter * 1.5f) _detourSide = -_detourSide;
            Detour(grid, foot);
        }
        _lastDirection = _direction;
    }

    /// <summary>A stretch without headway that counted as stuck is told when it ends.</summary>
    private void EndStretch(Vector3 foot)
    {
        if (_pressing && _sinceProgress >= StuckAfter)
            Scene.Runtime.Events.Publish(new GameEvent
            {
                Kind = GameEventKind.NoHeadway, Amount = (int)(_sinceProgress * 1000f), Position = foot, Object = Object,
            });
        _pressing = false;
        _sinceProgress = 0f;
    }

    /// <summary>
    /// Puts a corner beside the agent where a straight walk can reach, on the side it stepped to last (keeping to one
    /// side gets round a standing obstacle; a walker coming the other way does the same from its own side).
    /// </summary>
    private void Detour(NavGrid grid, Vector3 foot)
    {
        int node = grid.NearestNode(foot);
        if (node < 0 || _corners.Count == 0) return;
        var side = new Vector3(_direction.Z, 0, -_direction.X);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (attempt == 2) _detourSide = -_detourSide;
            float reach = attempt % 2 == 0 ? DetourDistance : DetourDistance * 0.5f;
            var aside = foot + (side * _detourSide + _direction * 0.3f) * reach;
            if (!grid.Walkable(node, foot, aside, out int end)) continue;
            _detour = new Vector3(aside.X, grid.NodeY[end], aside.Z);
            _detourSteps = DetourSteps;
            KeepDetour();
            Refresh(grid, foot);
            return;
        }
    }

    private void Walk(NavGrid grid, Vector3 foot, float dt)
    {
        if (_arrived) return;
        float budget = MathF.Min(Speed * dt, _remaining - StoppingDistance);
        if (budget <= 0) return;
        var pos = foot;
        while (budget > 0)
        {
            var target = _corners[_corner];
            var seg = target - pos;
            float len = seg.Length();
            if (len <= budget)
            {
                pos = target;
                budget -= len;
                if (_corner == _corners.Count - 1) break;
                _corner++;
            }
            else
            {
                pos += seg * (budget / len);
                budget = 0;
            }
        }
        var place = pos + new Vector3(0, BaseOffset, 0);
        if (Object.Get<Body>() is { InWorld: true } body) body.Position = place;
        else Transform.Position = place;
        Refresh(grid, pos);
    }

    private void Turn(float dt)
    {
        float current = MathF.Atan2(Transform.Forward.X, Transform.Forward.Z) * MathX.Rad2Deg;
        float wanted = MathF.Atan2(_direction.X, _direction.Z) * MathX.Rad2Deg;
        float yaw = current + Math.Clamp(MathX.DeltaAngle(current, wanted), -AngularSpeed * dt, AngularSpeed * dt);
        var rot = MathX.FromEuler(0, yaw, 0);
        if (Object.Get<Body>() is { InWorld: true } body) body.Rotation = rot;
        else Transform.Rotation = rot;
    }
}
