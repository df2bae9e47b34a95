/*
 * Moves a value from a start captured once to a fixed end, using the caller's getter, setter and
 * interpolation. The base class runs Begin before the first Apply, so the default start is never
 * interpolated from.
 */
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

    /// <summary>
    /// Runs once per tween, so each loop replays from this same start.
    /// </summary>
    protected override void Begin() => _start = _get();

    /// <summary>
    /// Progress can pass 1: OutBack from 0 to 100 peaks near 110 before settling.
    /// </summary>
    protected override void Apply(float easedProgress) => _set(_lerp(_start, _end, easedProgress));

    // Unclamped: the back easings overshoot on purpose.
    public static float LerpFloat(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 LerpVector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector4 LerpVector4(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    public static Quaternion LerpRotation(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}
