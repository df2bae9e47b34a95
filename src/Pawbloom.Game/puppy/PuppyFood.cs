using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The bowl's fill level: the food inside rises by 0.01 for each filling step and sinks by 0.01 for each bite.
/// A bowl starts empty and serves one meal.
/// </summary>
public sealed class PuppyFood : Component
{
    public enum State
    {
        NONE = 0,
        FULL = 1,
        NOTHING = 2,
    }

    public const string CONTENTS_NAME = "Contents";
    public const float STEP = 0.01f;
    public const float FULL_LEVEL = 0.03f;
    public const string FILL_SOUND = "koukaonlabo_sweet";

    /// <summary>The visible food; its local height is the fill level.</summary>
    public Transform? contents;

    public State _state = State.NONE;

    protected override void Awake()
    {
        contents ??= transform.Find(CONTENTS_NAME);
        if (contents != null) _moveTo(0f);
    }

    public State getState() => _state;

    public float level => contents?.localPosition.Y ?? 0f;

    /// <summary>One filling step; only the first step of a fill sounds.</summary>
    public void attach()
    {
        // Rounded to whole steps so three float additions land exactly on the full mark.
        float next = _round(level + STEP);
        if (next < 0.02f) AudioService.Instance.PlaySe(FILL_SOUND, 1f);
        _moveTo(next);
        if (next >= FULL_LEVEL) _state = State.FULL;
    }

    /// <summary>One bite.</summary>
    public void detach()
    {
        float next = _round(level - STEP);
        _moveTo(next);
        if (next <= 0f) _state = State.NOTHING;
    }

    private static float _round(float v) => MathF.Round(v / STEP) * STEP;

    private void _moveTo(float y)
    {
        if (contents == null) return;
        Vector3 p = contents.localPosition;
        contents.localPosition = new Vector3(p.X, y, p.Z);
    }
}
