using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace MovieMaker;

/// <summary>
/// Base of every act of a cut scene: a component on its own child object of a <see cref="CutSceneGroup"/>,
/// fired once when the group's clock reaches <see cref="fire_time"/>.
///
/// Writing an act:
/// <list type="number">
/// <item>Derive from this class (no actor), <see cref="MovieMakerActorAbstract"/> (works on <c>actor</c>) or
/// <see cref="MovieMakerTweeningActorAbstract"/> (animates over <c>duration</c>).</item>
/// <item>Override <see cref="onActStart"/>: it runs once, in the first frame in which the group clock has reached
/// <see cref="fire_time"/>. Do the act's one thing there.</item>
/// <item>Finish with <c>setState(State.FINISHED)</c> when the work is done — at once for an instant act, from a
/// tween's completion otherwise. That destroys the act's object at the end of the frame. An act that never
/// finishes (music, effects, waits) stays <see cref="State.PLYAING"/> and remains in the scene.</item>
/// </list>
/// Mistakes to avoid: authored data can be anything, so check it in <see cref="onActStart"/> and call
/// <see cref="skip"/> (one log line, the act finished) instead of throwing; do not read start values when the
/// scene is built — tweens start from the value the target has when the act fires.
/// </summary>
public abstract class MovieMakerAbstract : Component
{
    public enum State
    {
        NONE = 0,
        READY = 1,
        PLYAING = 2,
        FINISHED = 3,
    }

    /// <summary>
    /// The longest time an act may name, in seconds. Beyond it a time is treated as an authoring mistake: the
    /// group clock (a float) would lose its precision long before, and one such act would stall the cut scene.
    /// </summary>
    public const float MAX_TIME = 3600f;

    public State _state = State.NONE;

    /// <summary>Seconds on the group clock at which the act fires.</summary>
    public float fire_time;

    /// <summary>The group that runs this act; set when the group starts.</summary>
    public CutSceneGroup? g;

    protected override void Start()
    {
    }

    protected override void Update()
    {
        if (_state != State.READY || g == null) return;
        if (g.getTime() < fire_time) return;
        try
        {
            onActStart();
        }
        catch (Exception e)
        {
            // A fault in one act must not stop the cut scene (nor fire the act again every frame).
            skip($"failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        // An act that finished (or was skipped) inside onActStart stays finished.
        if (_state == State.READY) _state = State.PLYAING;
    }

    /// <summary>What the act does when it fires.</summary>
    protected virtual void onActStart()
    {
    }

    /// <summary>The time this act adds to its group: its fire time (tween acts add their duration).</summary>
    public virtual float endTime => fire_time;

    /// <summary>Whether the authored times can be used: finite, not negative, within <see cref="MAX_TIME"/>.</summary>
    public virtual bool hasUsableTimes => isUsableTime(fire_time);

    protected static bool isUsableTime(float seconds) => float.IsFinite(seconds) && seconds >= 0f && seconds <= MAX_TIME;

    public void setState(State s)
    {
        _state = s;
        if (s == State.FINISHED && !gameObject.isDestroyed) GameObject.Destroy(gameObject);
    }

    public void setGroup(CutSceneGroup _g) => g = _g;

    /// <summary>Arms the act for its group's run; an act whose times cannot be used is skipped here.</summary>
    internal void arm(CutSceneGroup group)
    {
        setGroup(group);
        _state = State.READY;
        if (!hasUsableTimes) skip($"has an unusable time (fire_time {fire_time}{durationNote})");
    }

    protected virtual string durationNote => "";

    /// <summary>Gives up on the act: one log line naming its object, then finished, so the cut scene goes on.</summary>
    protected void skip(string why)
    {
        Debug.LogWarning($"Cut scene act '{QuobUtilityManager.getPathFromRoot(transform)}' ({GetType().Name}) skipped: {why}.");
        setState(State.FINISHED);
    }
}
