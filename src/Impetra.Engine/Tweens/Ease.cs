namespace Impetra.Engine;

/// <summary>Built-in ease curves: progress 0..1 in, eased progress out (the back family overshoots).</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InSine, OutSine, InOutSine,
}

public static class Eases
{
    /// <summary>The ease a tween gets unless it is given another.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad:
                return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                var u = t - 1;
                return u * u * u + 1;
            }
            case Ease.InOutCubic:
                if (t < 0.5f) return 4 * t * t * t;
                {
                    var u = 2 * t - 2;
                    return 0.5f * u * u * u + 1;
                }
            case Ease.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case Ease.OutBack:
            {
                var u = t - 1;
                return u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1;
            }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                var u = t * 2;
                if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                u -= 2;
                return 0.5f * (u * u * ((s + 1) * u + s) + 2);
            }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            default: return t;
        }
    }
}

/// <summary>A key of an <see cref="EaseCurve"/>: a value at a time, with an optional slope (null: chosen smoothly).</summary>
public readonly record struct CurveKey(float Time, float Value, float? Slope = null);

/// <summary>
/// A custom ease through keys, smooth between them (cubic Hermite). Keys without a slope get one that never
/// overshoots: flat at a peak or a trough, the neighbours' trend elsewhere, so the curve passes its keys exactly
/// and turns at them. <see cref="Shake"/> is the swing out to one side, through rest to the other, and back.
/// </summary>
public sealed class EaseCurve
{
    private readonly CurveKey[] _keys;
    private readonly float[] _slopes;

    public EaseCurve(params CurveKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.");
        _keys = keys.OrderBy(k => k.Time).ToArray();
        _slopes = new float[_keys.Length];
        for (var i = 0; i < _keys.Length; i++) _slopes[i] = _keys[i].Slope ?? AutoSlope(i);
    }

    /// <summary>Through (0,0), (0.25,1), (0.75,-1), (1,0).</summary>
    public static EaseCurve Shake { get; } = new(new CurveKey(0, 0), new CurveKey(0.25f, 1), new CurveKey(0.75f, -1), new CurveKey(1, 0));

    public IReadOnlyList<CurveKey> Keys => _keys;

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 1 || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        var i = 0;
        while (t > k[i + 1].Time) i++;
        var a = k[i];
        var b = k[i + 1];
        var h = b.Time - a.Time;
        if (h <= 0) return b.Value;
        var s = (t - a.Time) / h;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * h * _slopes[i]
               + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * h * _slopes[i + 1];
    }

    private float AutoSlope(int i)
    {
        var k = _keys;
        if (k.Length < 2) return 0;
        if (i == 0) return Secant(0);
        if (i == k.Length - 1) return Secant(k.Length - 2);
        var left = Secant(i - 1);
        var right = Secant(i);
        if (left * right <= 0) return 0;
        // The harmonic mean keeps the segment monotone on both sides.
        return 2 * left * right / (left + right);
    }

    private float Secant(int i)
    {
        var dt = _keys[i + 1].Time - _keys[i].Time;
        return dt <= 0 ? 0 : (_keys[i + 1].Value - _keys[i].Value) / dt;
    }
}
