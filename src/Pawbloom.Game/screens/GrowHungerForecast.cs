using System.Globalization;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The status card's line under the fullness: how long until the puppy is hungry, and when it is close, how long
/// until it would run away. A real-time pet is only fair when the player can see the clock it runs on.
/// </summary>
public static class GrowHungerForecast
{
    /// <summary>At or below this fullness the puppy is hungry (the boot notice and the tutorial use the same line).</summary>
    public const float HUNGRY = 50f;

    /// <summary>At or below this the runaway is less than a day off, and the line warns.</summary>
    public const float CLOSE_TO_RUNAWAY = 25f;

    /// <summary>Seconds until the fullness falls from <paramref name="fullness"/> to <paramref name="threshold"/>; 0 when it is there already.</summary>
    public static double secondsUntil(float fullness, float threshold) =>
        Math.Max(0.0, (fullness - threshold) * (double)GrowDefine.FULLNESS_SPAN / 100.0);

    public static bool isWarning(float fullness) => fullness > 0f && fullness <= CLOSE_TO_RUNAWAY;

    public static string text(float fullness)
    {
        if (!(fullness > 0f)) return "";
        if (fullness > HUNGRY) return "おなかがすくまで あと" + span(secondsUntil(fullness, HUNGRY));
        if (fullness > CLOSE_TO_RUNAWAY) return "おなかがすいています。ごはんをあげてね";
        return "ごはんをあげないと あと" + span(secondsUntil(fullness, 0f)) + "で家出…！";
    }

    /// <summary>Whole hours, or minutes in the last hour (never "0分" while time is left).</summary>
    public static string span(double seconds)
    {
        if (seconds >= 3600.0) return ((long)Math.Floor(seconds / 3600.0)).ToString(CultureInfo.InvariantCulture) + "時間";
        return Math.Max(1L, (long)Math.Ceiling(seconds / 60.0)).ToString(CultureInfo.InvariantCulture) + "分";
    }
}
