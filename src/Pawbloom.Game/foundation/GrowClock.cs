using System.Globalization;
using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>
/// The time the puppy lives by: the wall clock while it can be trusted, and otherwise the moment the puppy was
/// last seen, so that a wrong clock for one session neither starves nor feeds it, and the stamps it leaves are
/// never ones the next start, with the right clock, would have to make sense of.
/// <list type="bullet">
/// <item>At the first reading of a session the clock is compared with the newest stamp in the save. Behind it by
/// up to a day (a time-zone or daylight-saving slip, a clock set by hand): no time passes until the clock has
/// caught up. Behind by more, more than <see cref="MAX_AHEAD_DAYS"/> days ahead, or outside the years a stored date
/// can lie in: no time passes, and the room asks the player whether the clock is right (<see cref="answer"/>).</item>
/// <item>The same rule holds for a clock that jumps during the session; small steps back (under a second) are
/// simply waited out.</item>
/// <item>While no time passes, the puppy's state is that of <see cref="now"/>'s held moment and no stamp moves past
/// it: <see cref="stamp"/> gives the held moment, or nothing when that is not a storable date.</item>
/// </list>
/// State per runtime, so a session is one runtime; frame thread only.
/// </summary>
public static class GrowClock
{
    /// <summary>How far the clock may be behind the newest stamp and still be waited for instead of asked about.</summary>
    public const double MAX_BEHIND_SECONDS = 86400.0;

    /// <summary>Days the clock may run ahead of the newest stamp before the player is asked: longer than a puppy lasts unfed many times over, shorter than a clock set a year or more wrong.</summary>
    public const double MAX_AHEAD_DAYS = 400.0;

    /// <summary>Steps back this small (the host holding the clock at its last frame, a clock being slewed) are waited out without a word.</summary>
    public const double SILENT_BEHIND_SECONDS = 1.0;

    public enum Mode
    {
        /// <summary>The wall clock is the puppy's time.</summary>
        Running,
        /// <summary>The clock is a little behind the held moment: the puppy's time resumes once it has caught up.</summary>
        Waiting,
        /// <summary>The clock is far from the held moment: time stands until the player says whether the clock is right.</summary>
        Asking,
        /// <summary>The player said the clock is wrong: no time passes for the rest of the session.</summary>
        Stopped,
    }

    private sealed class State
    {
        public bool judged;
        public Mode mode;
        public DateTime held;
        /// <summary>The held moment came from the save (or from a clock already trusted), so it may be stored again.</summary>
        public bool heldIsStorable;
        /// <summary>Whether "the clock is right" can be honoured: a clock outside the storable years cannot.</summary>
        public bool canBeRight = true;
        /// <summary>The clock as it read when the question arose, for the dialog.</summary>
        public DateTime asked;
        public bool hasPrevious;
    }

    private static State _state => Runtime.Require().Local<State>();

    /// <summary>How the clock stands now (judging it first, when this session has not yet done so).</summary>
    public static Mode mode
    {
        get
        {
            now();
            return _state.mode;
        }
    }

    /// <summary>True while the player's answer about the clock is awaited.</summary>
    public static bool needsAnswer => mode == Mode.Asking;

    /// <summary>False when "the clock is right" cannot be taken (its date cannot be stored); the only answer is then "wrong".</summary>
    public static bool canBeRight => _state.canBeRight;

    /// <summary>What the clock said when the question arose.</summary>
    public static DateTime clockWhenAsked => _state.asked;

    /// <summary>The moment the puppy was last seen, as held while the question is open; null for a save without stamps.</summary>
    public static DateTime? previous => _state.hasPrevious ? _state.held : null;

    /// <summary>True when time passes for the puppy.</summary>
    public static bool isRunning => mode == Mode.Running;

    /// <summary>The puppy's present: the wall clock when it is trusted, else the held moment.</summary>
    public static DateTime now()
    {
        State s = _state;
        DateTime real = DateUtil.getNow();
        if (!s.judged)
        {
            s.judged = true;
            _judgeAtStart(s, real);
        }
        switch (s.mode)
        {
            case Mode.Running:
                if (real >= s.held || (s.held - real).TotalSeconds < SILENT_BEHIND_SECONDS)
                {
                    if ((real - s.held).TotalDays > MAX_AHEAD_DAYS || !isStorable(real))
                    {
                        _ask(s, real);
                        return s.held;
                    }
                    if (real > s.held) s.held = real;
                    return s.held;
                }
                _judgeBehind(s, real);
                return s.held;
            case Mode.Waiting:
                if (real < s.held) return s.held;
                Debug.Log("GrowClock: the clock has caught up with " + _text(s.held) + "; the puppy's time runs again.");
                s.mode = Mode.Running;
                s.held = real;
                return real;
            default:
                return s.held;
        }
    }

    /// <summary>Seconds of the puppy's time from <paramref name="from"/> to <see cref="now"/>.</summary>
    public static double passedSince(DateTime from) => DateUtil.getPassedTime(from, now());

    /// <summary>The date text to store as "now", or null when none may be (a held moment that is not a storable date).</summary>
    public static string? stamp()
    {
        DateTime at = now();
        State s = _state;
        if (s.mode != Mode.Running && !s.heldIsStorable) return null;
        return isStorable(at) ? DateUtil.toBinaryStr(at) : null;
    }

    /// <summary>Stores <see cref="stamp"/> under <paramref name="key"/> while time passes; while it stands, no stamp is written.</summary>
    public static void stampIfRunning(string key)
    {
        if (isRunning && stamp() is string text) SaveWrapper.setString(key, text);
    }

    /// <summary>
    /// The player's answer. Right, with the clock behind: every stamp moves back by the gap, so that the newest is now
    /// and the puppy neither grows nor gets hungry for it. Right, with the clock ahead: the gap applies as it would have. Wrong (or a clock that
    /// cannot be right): no time passes for the rest of the session.
    /// </summary>
    public static void answer(bool right)
    {
        State s = _state;
        if (s.mode != Mode.Asking) return;
        DateTime real = DateUtil.getNow();
        if (!right || !s.canBeRight || !isStorable(real))
        {
            s.mode = Mode.Stopped;
            Debug.Log("GrowClock: the clock (" + _text(real) + ") is taken as wrong; no time passes for the puppy in this session.");
            return;
        }
        if (real < s.held)
        {
            _shiftStamps(real.Ticks - s.held.Ticks);
            Debug.Log("GrowClock: the clock (" + _text(real) + ") is taken as right; the stamps were moved back from " + _text(s.held) + " by the gap.");
        }
        else
        {
            Debug.Log("GrowClock: the clock (" + _text(real) + ") is taken as right; the time since " + _text(s.held) + " passes for the puppy.");
        }
        s.mode = Mode.Running;
        s.held = real;
        s.heldIsStorable = true;
    }

    /// <summary>A date the save can hold (the store treats any other as damage).</summary>
    public static bool isStorable(DateTime d) => d.Year >= GrowSaveKey.FIRST_PLAUSIBLE_YEAR && d.Year <= GrowSaveKey.LAST_PLAUSIBLE_YEAR;

    /// <summary>The newest readable stamp in the save, or null when there is none.</summary>
    public static DateTime? newestStamp()
    {
        DateTime? newest = null;
        foreach (string key in GrowSaveKey.DATE_KEYS)
        {
            if (DateUtil.tryParseFromBinaryStr(SaveWrapper.getString(key), out DateTime d) && (newest == null || d > newest))
                newest = d;
        }
        return newest;
    }

    private static void _judgeAtStart(State s, DateTime real)
    {
        DateTime? newest = newestStamp();
        if (newest is not DateTime last)
        {
            s.held = real;
            s.heldIsStorable = isStorable(real);
            s.mode = Mode.Running;
            if (!s.heldIsStorable) _ask(s, real);
            return;
        }
        s.held = last;
        s.heldIsStorable = true;
        s.hasPrevious = true;
        s.mode = Mode.Running;
        if (real < last)
        {
            _judgeBehind(s, real);
            return;
        }
        if ((real - last).TotalDays > MAX_AHEAD_DAYS || !isStorable(real))
        {
            _ask(s, real);
            return;
        }
        s.held = real;
    }

    // The clock reads before the held moment.
    private static void _judgeBehind(State s, DateTime real)
    {
        s.hasPrevious = true;
        if ((s.held - real).TotalSeconds <= MAX_BEHIND_SECONDS && isStorable(real))
        {
            s.mode = Mode.Waiting;
            Debug.Log("GrowClock: the clock (" + _text(real) + ") is behind the puppy's last moment (" + _text(s.held)
                + "); no time passes for the puppy until it has caught up.");
            return;
        }
        _ask(s, real);
    }

    private static void _ask(State s, DateTime real)
    {
        s.mode = Mode.Asking;
        s.asked = real;
        s.canBeRight = isStorable(real);
        Debug.Log("GrowClock: the clock (" + _text(real) + ") is far from the puppy's last moment (" + _text(s.held)
            + "); no time passes for the puppy until the player says whether the clock is right.");
    }

    private static void _shiftStamps(long ticks)
    {
        foreach (string key in GrowSaveKey.DATE_KEYS)
        {
            if (!DateUtil.tryParseFromBinaryStr(SaveWrapper.getString(key), out DateTime d)) continue;
            long moved = d.Ticks + ticks;
            if (moved < DateTime.MinValue.Ticks || moved > DateTime.MaxValue.Ticks) continue;
            SaveWrapper.setString(key, DateUtil.toBinaryStr(new DateTime(moved, d.Kind)));
        }
    }

    private static string _text(DateTime d) => d.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
