using Pawbloom.Platform;

namespace MovieMaker;

/// <summary>
/// One step of a cut scene: its children are acts that fire on this group's own clock. The runner starts the
/// group, then waits its length before starting the next.
/// </summary>
public sealed class CutSceneGroup : Component
{
    /// <summary>The group's length in seconds.</summary>
    public float finish_time;

    /// <summary>The group clock: seconds since <see cref="startGroup"/>.</summary>
    public float _time;

    /// <summary>Whether the clock runs.</summary>
    public bool is_active;

    // The length is worked out once, when first needed: in Start, or earlier when the runner starts the group in
    // the same frame as the scene (its Start may run before ours) and reads the length straight after.
    private bool _lengthKnown;

    // The clock moves once a frame, from whichever reads it first: our Update or an act's. Acts then fire in the
    // first frame the clock reaches their time, whatever order the frame runs the components in.
    private long _tickedFrame = -1;

    // Summed in double, as the frame loop sums its own time: the runner's wait for this group's length and the
    // clock then agree, so an act at the very end fires before the next group starts.
    private double _clock;

    protected override void Start() => _computeLength();

    protected override void Update() => _tick();

    public void startGroup()
    {
        _computeLength();
        is_active = true;
        _time = 0f;
        _clock = 0;
        _tickedFrame = runtime.frameCount;
        foreach (MovieMakerAbstract act in acts()) act.arm(this);
    }

    public float getTime()
    {
        _tick();
        return _time;
    }

    /// <summary>The length, worked out first if it is not yet known.</summary>
    public float getFinishTime()
    {
        _computeLength();
        return finish_time;
    }

    private void _tick()
    {
        if (!is_active) return;
        long frame = runtime.frameCount;
        if (_tickedFrame == frame) return;
        _tickedFrame = frame;
        _clock += runtime.deltaTime;
        _time = (float)_clock;
    }

    // The largest end time over the acts (fire time, plus duration for tweens); acts whose times cannot be used
    // are left out, as they will be skipped when the group starts.
    private void _computeLength()
    {
        if (_lengthKnown) return;
        _lengthKnown = true;
        float length = 0f;
        foreach (MovieMakerAbstract act in acts())
            if (act.hasUsableTimes) length = MathF.Max(length, act.endTime);
        finish_time = length;
    }

    private List<MovieMakerAbstract> acts()
    {
        var list = new List<MovieMakerAbstract>();
        foreach (Transform child in transform.children)
        {
            if (child.gameObject.isDestroyed) continue;
            MovieMakerAbstract? act = child.gameObject.GetComponent<MovieMakerAbstract>();
            if (act != null) list.Add(act);
        }
        return list;
    }
}
