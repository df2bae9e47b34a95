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

    /// <summary>Room enough for any line <see cref="write"/> gives.</summary>
    public const int MAX_LENGTH = 64;

    public static string text(float fullness)
    {
        Span<char> line = stackalloc char[MAX_LENGTH];
        return new string(line[..write(line, fullness)]);
    }

    /// <summary>Writes <see cref="text"/> into <paramref name="line"/> (at least <see cref="MAX_LENGTH"/> long) and returns its length: the card refreshes it without making a string.</summary>
    public static int write(Span<char> line, float fullness)
    {
        if (!(fullness > 0f)) return 0;
        if (fullness > HUNGRY) return _join(line, "おなかがすくまで あと", secondsUntil(fullness, HUNGRY), "");
        if (fullness > CLOSE_TO_RUNAWAY) return _join(line, "おなかがすいています。ごはんをあげてね", double.NaN, "");
        return _join(line, "ごはんをあげないと あと", secondsUntil(fullness, 0f), "で家出…！");
    }

    /// <summary>Whole hours, or minutes in the last hour (never "0分" while time is left).</summary>
    public static string span(double seconds)
    {
        Span<char> chars = stackalloc char[MAX_LENGTH];
        return new string(chars[.._writeSpan(chars, seconds)]);
    }

    // The head, the span of seconds unless NaN, the tail.
    private static int _join(Span<char> line, string head, double seconds, string tail)
    {
        head.CopyTo(line);
        int n = head.Length;
        if (!double.IsNaN(seconds)) n += _writeSpan(line[n..], seconds);
        tail.CopyTo(line[n..]);
        return n + tail.Length;
    }

    private static int _writeSpan(Span<char> chars, double seconds)
    {
        bool hours = seconds >= 3600.0;
        long count = hours ? (long)Math.Floor(seconds / 3600.0) : Math.Max(1L, (long)Math.Ceiling(seconds / 60.0));
        count.TryFormat(chars, out int n, default, CultureInfo.InvariantCulture);
        string unit = hours ? "時間" : "分";
        unit.CopyTo(chars[n..]);
        return n + unit.Length;
    }
}
