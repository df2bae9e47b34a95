namespace Pawbloom.Platform;

public static class Easing
{
    /// <summary>The overshoot of the back easings (the usual 1.70158).</summary>
    public const float BACK_OVERSHOOT = 1.70158f;

    /// <summary>The eased progress for a linear progress <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.OutBack:
                float u = t - 1f;
                return u * u * ((BACK_OVERSHOOT + 1f) * u + BACK_OVERSHOOT) + 1f;
            case Ease.InBack:
                return t * t * ((BACK_OVERSHOOT + 1f) * t - BACK_OVERSHOOT);
            default:
                return t;
        }
    }
}
