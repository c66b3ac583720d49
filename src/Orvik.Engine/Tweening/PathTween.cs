/*
 * Moves a value along a path by distance travelled instead of by segment. Begin reads the start
 * position, turns the path into sample points and stores the running length at each sample and
 * waypoint. Apply scales the total length by the eased progress, has Sample look up the position
 * there, passes it to the setter and then reports newly reached waypoints. Begin has to fill the
 * tables before Apply can move anything.
 */
using System.Numerics;

namespace Orvik.Engine.Tweening;

/// <summary>
/// Moves a position through waypoints at constant speed. The position when the tween starts is waypoint 0, so
/// the given points are waypoints 1 to n; each one reached (0 at the start) is reported to the waypoint-change
/// callback in order. Curved paths are measured with <c>resolution</c> samples per segment.
/// </summary>
public sealed class PathTween : Tween
{
    /// <summary>More waypoints than this are refused.</summary>
    public const int MaxWaypoints = 4096;

    private readonly Func<Vector3> _getter;
    private Action<Vector3>? _setter;
    /// <summary>
    /// A copy, so later changes to the caller's array do not alter the path.
    /// </summary>
    private readonly Vector3[] _path;
    private readonly PathType _type;
    private readonly PathMode _mode;
    private readonly int _resolution;
    private Vector3[] _points = [];
    private float[] _samples = [];
    private Vector3[] _sampled = [];
    /// <summary>
    /// Path length from the start to each waypoint, indexed like _points.
    /// </summary>
    private float[] _waypointDistance = [];
    private Action<int>? _onWaypointChange;
    /// <summary>
    /// Highest waypoint reported so far; -1 lets waypoint 0 be reported on the first Apply.
    /// </summary>
    private int _lastWaypoint = -1;
    private Vector3 _startPosition;

    public PathTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] path, float duration, PathType type = PathType.Linear,
        PathMode mode = PathMode.Full3D, int resolution = 10) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length > MaxWaypoints)
        {
            throw new ArgumentException($"Failed to make a path tween: {path.Length} waypoints, more than {MaxWaypoints}.", nameof(path));
        }
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _path = [.. path];
        _type = type;
        _mode = mode;
        // With 4096 waypoints, the upper limit keeps the tables to 409,601 samples.
        _resolution = Math.Clamp(resolution, 1, 100);
        // Linear easing gives the constant speed; another curve changes the pace along the path
        // but not its shape.
        SetEase(Ease.Linear);
    }

    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Told the index of each waypoint the tween reaches (0 is where it started).</summary>
    public PathTween OnWaypointChange(Action<int>? action)
    {
        _onWaypointChange = action;
        return this;
    }

    protected override void Begin()
    {
        // Must be read before any Flatten call, which takes the locked coordinate from it.
        _startPosition = _getter();
        _points = [_startPosition, .. _path];
        _lastWaypoint = -1;
        int segments = Math.Max(0, _points.Length - 1);
        // A straight segment needs only its end point. Start (0,0,0) with points (3,0,0) and
        // (3,4,0) gives running lengths 0, 3 and 7.
        int perSegment = _type == PathType.Linear ? 1 : _resolution;
        _sampled = new Vector3[segments * perSegment + 1];
        _samples = new float[_sampled.Length];
        _waypointDistance = new float[_points.Length];
        _sampled[0] = Flatten(_points[0]);
        float total = 0;
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            for (int j = 1; j <= perSegment; j++)
            {
                // Flattened before measuring, so lengths and speed refer to the path actually
                // followed.
                var p = Flatten(PointOn(s, j / (float)perSegment));
                total += Vector3.Distance(_sampled[k - 1], p);
                _sampled[k] = p;
                _samples[k] = total;
                k++;
            }
            _waypointDistance[s + 1] = total;
        }
    }

    protected override void Apply(float eased, int loop)
    {
        if (_sampled.Length == 0)
        {
            return;
        }
        float total = _samples[^1];
        float d = eased * total;
        var position = Sample(d);
        _setter?.Invoke(position);
        int reached = 0;
        // Searches from the end for the furthest waypoint reached; the small tolerance absorbs
        // float rounding in the lengths.
        for (int i = _waypointDistance.Length - 1; i > 0; i--)
        {
            if (d >= _waypointDistance[i] - 0.0001f)
            {
                reached = i;
                break;
            }
        }
        // A long frame can pass several waypoints, so each is reported in turn. The loop stops if
        // a callback leaves the tween inactive.
        while (_lastWaypoint < reached)
        {
            _lastWaypoint++;
            ReportWaypoint(_lastWaypoint);
            if (!IsActive)
            {
                return;
            }
        }
        // When progress runs backwards the mark drops silently, so waypoints passed again on the
        // way forward are reported again.
        if (reached < _lastWaypoint)
        {
            _lastWaypoint = reached;
        }
    }

    protected override void ClearOwnCallbacks()
    {
        _setter = null;
        _onWaypointChange = null;
    }

    private void ReportWaypoint(int index) => Invoke(_onWaypointChange, index, "OnWaypointChange");

    /// <summary>
    /// Distances outside the path, as overshooting eases produce, are held at its ends. In the 0,
    /// 3, 7 example, d = 3.5 falls between the last two samples and gives (3, 0.5, 0), an eighth of
    /// the way.
    /// </summary>
    private Vector3 Sample(float d)
    {
        if (d <= 0 || _sampled.Length == 1)
        {
            return _sampled[0];
        }
        int hi = Array.BinarySearch(_samples, d);
        if (hi >= 0)
        {
            return _sampled[hi];
        }
        // A failed search returns the complement of the index of the first larger sample.
        hi = ~hi;
        if (hi >= _sampled.Length)
        {
            return _sampled[^1];
        }
        float a = _samples[hi - 1];
        float span = _samples[hi] - a;
        return span <= 0 ? _sampled[hi] : Vector3.Lerp(_sampled[hi - 1], _sampled[hi], (d - a) / span);
    }

    private Vector3 PointOn(int segment, float t)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (_type == PathType.Linear)
        {
            return Vector3.Lerp(p1, p2, t);
        }
        // The curve is a Catmull-Rom spline, which passes through p1 at t = 0 and p2 at t = 1. The
        // first and last segments lack an outer neighbour, so their own end point is used twice.
        var p0 = segment > 0 ? _points[segment - 1] : p1;
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : p2;
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private Vector3 Flatten(Vector3 p) => _mode switch
    {
        PathMode.TopDown2D => p with { Y = _startPosition.Y },
        PathMode.Sideways2D => p with { Z = _startPosition.Z },
        _ => p,
    };
}
