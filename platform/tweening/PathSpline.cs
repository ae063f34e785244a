using System.Numerics;

namespace Beatkeeper.Platform.Tweening;

/// <summary>
/// A Catmull-Rom curve through a start point and waypoints, sampled <c>resolution</c> times per segment.
/// The moving object follows the line through those samples by distance, so its speed along the curve is
/// exactly constant; the samples include every waypoint. The curve's ends continue the first and last segments.
/// </summary>
internal sealed class PathSpline
{
    private readonly Vector3[] _points;   // start, then the waypoints
    private readonly Vector3[] _samples;  // points on the curve, resolution per segment, then the end
    private readonly float[] _lengths;    // distance along the samples to each one, from the start
    private readonly int _resolution;

    public PathSpline(Vector3 start, IReadOnlyList<Vector3> waypoints, int resolution)
    {
        _resolution = Math.Max(1, resolution);
        _points = new Vector3[waypoints.Count + 1];
        _points[0] = start;
        for (int i = 0; i < waypoints.Count; i++) _points[i + 1] = waypoints[i];

        int segments = _points.Length - 1;
        _samples = new Vector3[segments * _resolution + 1];
        _lengths = new float[_samples.Length];
        _samples[0] = start;
        float total = 0f;
        for (int s = 1; s < _samples.Length; s++)
        {
            // Exactly the waypoint at every segment's end.
            Vector3 p = s % _resolution == 0 ? _points[s / _resolution] : Evaluate(s / (float)_resolution);
            total += Vector3.Distance(_samples[s - 1], p);
            _samples[s] = p;
            _lengths[s] = total;
        }
    }

    public int WaypointCount => _points.Length - 1;

    public float Length => _lengths[^1];

    public Vector3 End => _points[^1];

    /// <summary>Arc length from the start to waypoint <paramref name="index"/> (0 = the first waypoint).</summary>
    public float DistanceToWaypoint(int index) => _lengths[(index + 1) * _resolution];

    /// <summary>The point <paramref name="distance"/> along the curve (clamped to the curve).</summary>
    public Vector3 PointAt(float distance)
    {
        int last = _lengths.Length - 1;
        if (last == 0) return _points[0];
        if (distance <= 0f) return _points[0];
        if (distance >= _lengths[last]) return _points[^1];

        // The last sample at or before the distance.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }

        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return Vector3.Lerp(_samples[lo], _samples[hi], f);
    }

    // A point on the curve by parameter: segment index plus the fraction within it.
    private Vector3 Evaluate(float parameter)
    {
        int segments = _points.Length - 1;
        int s = Math.Clamp((int)parameter, 0, segments - 1);
        float u = Math.Clamp(parameter - s, 0f, 1f);
        Vector3 p1 = _points[s];
        Vector3 p2 = _points[s + 1];
        Vector3 p0 = s > 0 ? _points[s - 1] : 2f * p1 - p2;
        Vector3 p3 = s + 2 <= segments ? _points[s + 2] : 2f * p2 - p1;
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1
                       + (p2 - p0) * u
                       + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2
                       + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
