using System.Numerics;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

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
