using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Moves a transform's local position along a Catmull-Rom curve that starts where the object
/// is and passes through the given points, in 3D. The curve is sampled 10 times per segment
/// and progress is spread by arc length, so the object keeps an even pace along bends of
/// different sizes.
/// </summary>
public sealed class PathTween : Tween
{
    /// <summary>Samples per curve segment for the arc-length table.</summary>
    public const int SamplesPerSegment = 10;

    private readonly Transform _transform;
    private readonly Vector3[] _points;
    private Vector3[] _nodes = [];
    private float[] _lengths = [];

    internal PathTween(TweenService service, Transform transform, Vector3[] points, float durationOrSpeed)
        : base(service, transform, transform.GameObject, durationOrSpeed)
    {
        _transform = transform;
        _points = (Vector3[])points.Clone();
    }

    /// <summary>Length of the sampled curve, known once the tween has started.</summary>
    public float Length => _lengths.Length == 0 ? 0f : _lengths[^1];

    private protected override void Capture()
    {
        var start = _transform.LocalPosition;
        _nodes = new Vector3[_points.Length + 1];
        _nodes[0] = start;
        for (var i = 0; i < _points.Length; i++) _nodes[i + 1] = IsRelative ? start + _points[i] : _points[i];

        var segments = _nodes.Length - 1;
        _lengths = new float[segments * SamplesPerSegment + 1];
        var prev = start;
        for (var s = 1; s < _lengths.Length; s++)
        {
            var p = Evaluate(s / (float)SamplesPerSegment);
            _lengths[s] = _lengths[s - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    private protected override float Distance => Length;

    private protected override void Apply(float e)
    {
        var segments = _nodes.Length - 1;
        if (segments <= 0) return;
        if (e >= 1f) { _transform.LocalPosition = _nodes[^1]; return; }
        if (e <= 0f) { _transform.LocalPosition = _nodes[0]; return; }
        var total = Length;
        if (total <= 0f) { _transform.LocalPosition = _nodes[^1]; return; }

        // Find the sample interval that holds this share of the length, then the curve
        // parameter inside it; the samples sit on the curve, so every point is passed exactly.
        var target = e * total;
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target) lo = mid; else hi = mid;
        }
        var span = _lengths[hi] - _lengths[lo];
        var f = span > 0f ? (target - _lengths[lo]) / span : 0f;
        _transform.LocalPosition = Evaluate((lo + f) / SamplesPerSegment);
    }

    /// <summary>The curve at parameter u: segment floor(u), from node floor(u) to the next.</summary>
    private Vector3 Evaluate(float u)
    {
        var last = _nodes.Length - 1;
        var seg = Math.Clamp((int)u, 0, last - 1);
        var t = u - seg;
        var p1 = _nodes[seg];
        var p2 = _nodes[seg + 1];
        // Past the ends, the missing neighbours are mirrored so the curve leaves and arrives
        // heading along its first and last segments.
        var p0 = seg > 0 ? _nodes[seg - 1] : 2f * p1 - p2;
        var p3 = seg + 2 <= last ? _nodes[seg + 2] : 2f * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
