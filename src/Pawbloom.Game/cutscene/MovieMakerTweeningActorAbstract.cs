using System.Numerics;
using Pawbloom.Platform;

namespace MovieMaker;

/// <summary>
/// An act that animates its actor over <see cref="duration"/> seconds. The easing and the loop setting are handed
/// to the tween unchanged; loops do not lengthen the group (it counts one duration).
/// </summary>
public abstract class MovieMakerTweeningActorAbstract : MovieMakerActorAbstract
{
    public Ease ease = Ease.Linear;

    /// <summary>Seconds of one pass.</summary>
    public float duration;

    public int loop_count = 1;

    public LoopType loopType = LoopType.Restart;

    public override float endTime => fire_time + duration;

    public override bool hasUsableTimes => isUsableTime(fire_time) && isUsableTime(duration) && isUsableTime(fire_time + duration);

    protected override string durationNote => $", duration {duration}";

    /// <summary>Whether an authored end value is all numbers; if not, the act is skipped.</summary>
    protected bool requireFinite(Vector4 value, string field)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W)) return true;
        skip($"its {field} {value} is not a number");
        return false;
    }

    protected bool requireFinite(Vector3 value, string field) => requireFinite(new Vector4(value, 0f), field);

    /// <summary>Applies the act's easing and loops to a tween that has just been made, and finishes the act with it.</summary>
    protected void setUp(Tween tween)
    {
        tween.SetEase(ease);
        tween.SetLoops(loop_count, loopType);
        tween.OnComplete(() => setState(State.FINISHED));
    }
}
