using System.Numerics;

namespace Impetra.Engine;

/// <summary>
/// A path of cubic Bézier segments, walked at constant speed: <see cref="Evaluate"/> takes the fraction of the
/// path's length, not the curve parameter. Segments join end to start.
/// </summary>
public sealed class BezierPath
{
    private const int SamplesPerSegment = 32;
    private readonly Vector3[] _points;
    private readonly float[] _lengths; // cumulative length at each sample

    /// <summary>Points p0, c1, c2, p1, c1', c2', p2, ...: a start, then two controls and an end per segment.</summary>
    public BezierPath(params Vector3[] points)
    {
        if (points.Length < 4 || (points.Length - 1) % 3 != 0)
            throw new ArgumentException("A cubic path needs a start and three points per segment.", nameof(points));
        _points = points.ToArray();
        var segments = SegmentCount;
        _lengths = new float[segments * SamplesPerSegment + 1];
        var prev = _points[0];
        for (var i = 1; i < _lengths.Length; i++)
        {
            var p = PointAt((float)i / (_lengths.Length - 1));
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    /// <summary>One segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static BezierPath Cubic(Vector3 start, Vector3 control1, Vector3 control2, Vector3 end) => new(start, control1, control2, end);

    public int SegmentCount => (_points.Length - 1) / 3;
    public float Length => _lengths[^1];
    public Vector3 Start => _points[0];
    public Vector3 End => _points[^1];

    /// <summary>The point at <paramref name="fraction"/> of the length (0 the start, 1 the end).</summary>
    public Vector3 Evaluate(float fraction) => PointAt(ParameterAt(fraction));

    /// <summary>Direction of travel at <paramref name="fraction"/> of the length (not normalised; may be zero).</summary>
    public Vector3 Direction(float fraction)
    {
        var u = ParameterAt(fraction);
        var seg = Math.Min((int)(u * SegmentCount), SegmentCount - 1);
        var s = u * SegmentCount - seg;
        var i = seg * 3;
        Vector3 p0 = _points[i], p1 = _points[i + 1], p2 = _points[i + 2], p3 = _points[i + 3];
        var m = 1 - s;
        var d = 3 * m * m * (p1 - p0) + 6 * m * s * (p2 - p1) + 3 * s * s * (p3 - p2);
        if (d.LengthSquared() > 1e-12f) return d;
        return p3 - p0;
    }

    private Vector3 PointAt(float u)
    {
        var segments = SegmentCount;
        u = Math.Clamp(u, 0, 1);
        var seg = Math.Min((int)(u * segments), segments - 1);
        var s = u * segments - seg;
        var i = seg * 3;
        var m = 1 - s;
        return m * m * m * _points[i] + 3 * m * m * s * _points[i + 1] + 3 * m * s * s * _points[i + 2] + s * s * s * _points[i + 3];
    }

    private float ParameterAt(float fraction)
    {
        var total = Length;
        if (total <= 0) return Math.Clamp(fraction, 0, 1);
        var target = Math.Clamp(fraction, 0, 1) * total;
        var lo = 0;
        var hi = _lengths.Length - 1;
        while (lo < hi - 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] < target) lo = mid;
            else hi = mid;
        }
        var span = _lengths[hi] - _lengths[lo];
        var f = span <= 0 ? 0 : (target - _lengths[lo]) / span;
        return (lo + f) / (_lengths.Length - 1);
    }
}
