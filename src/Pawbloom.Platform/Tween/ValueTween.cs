using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>A tween of any value with a getter, a setter and an interpolation.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;

    public ValueTween(object? target, GameObject? owner, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
        : base(target, owner, duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _lerp = lerp;
    }

    protected override void Begin() => _start = _get();

    protected override void Apply(float easedProgress) => _set(_lerp(_start, _end, easedProgress));

    // Unclamped: the back easings overshoot on purpose.
    public static float LerpFloat(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 LerpVector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector4 LerpVector4(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    public static Quaternion LerpRotation(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}

/// <summary>
/// Shakes a vector around where it was: a run of random offsets that weaken toward the end, then back to the
/// start. <c>vibrato</c> is offsets per second, <c>randomness</c> (degrees, 0–180) how far each offset's
/// direction may turn from the opposite of the previous one.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly float _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly IRandomSource _random;
    private Vector3 _start;
    private Vector3[] _points = Array.Empty<Vector3>();

    public ShakeTween(object? target, GameObject? owner, Func<Vector3> get, Action<Vector3> set, float duration, float strength, int vibrato, float randomness, IRandomSource random)
        : base(target, owner, duration)
    {
        _get = get;
        _set = set;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _random = random;
        SetEase(Ease.Linear);
    }

    protected override void Begin()
    {
        _start = _get();
        int count = Math.Max(2, (int)MathF.Round(_vibrato * duration));
        _points = new Vector3[count + 1];
        float angle = _random.Range(0f, 360f);
        for (int i = 0; i < count; i++)
        {
            float decay = 1f - (float)i / count;
            float a = angle * MathUtil.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), MathF.Cos(a * 0.5f + 1f));
            _points[i] = _start + Vector3.Normalize(dir) * _strength * decay;
            angle = angle + 180f + _random.Range(-_randomness, _randomness);
        }
        _points[count] = _start;
    }

    protected override void Apply(float easedProgress)
    {
        if (_points.Length == 0) return;
        float f = Math.Clamp(easedProgress, 0f, 1f) * (_points.Length);
        int i = Math.Min((int)f, _points.Length - 1);
        Vector3 from = i == 0 ? _start : _points[i - 1];
        Vector3 to = _points[i];
        _set(Vector3.Lerp(from, to, Math.Clamp(f - i, 0f, 1f)));
    }
}
