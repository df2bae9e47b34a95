using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>
/// Which way of playing the game opens in: the room's window, or the puppy out on the desktop. The choice is stored
/// when the player steps out or comes home, and read by the host at start; the desktop is only offered to a puppy
/// that is being raised (the opening seen, and no runaway story waiting for the room to tell it).
/// </summary>
public static class GrowPlayMode
{
    public const string ROOM = "room";
    public const string DESKTOP = "desktop";

    /// <summary>The mode to open: the stored one when it can open, else the room.</summary>
    public static string stored(Runtime runtime) =>
        runtime.store.GetString(GrowSaveKey._PLAY_MODE_SETTING, ROOM) == DESKTOP && canOpenDesktop(runtime) ? DESKTOP : ROOM;

    /// <summary>
    /// Whether the desktop can open now: the opening has been seen, and the puppy has food left (at zero the runaway
    /// story waits, and only the room tells it). Read from the save and the wall clock, before any scene is built.
    /// </summary>
    public static bool canOpenDesktop(Runtime runtime)
    {
        ISettingsStore store = runtime.store;
        if (store.GetInt(GrowSaveKey.OPENING_FIRST_BOOT, 0) <= 0) return false;
        return fullnessNow(runtime) > 0f;
    }

    /// <summary>The fullness the growth model would compute now from the save (the default for a puppy never fed).</summary>
    public static float fullnessNow(Runtime runtime)
    {
        ISettingsStore store = runtime.store;
        float value = store.GetFloat(GrowSaveKey.FULLNESS_VALUE, GrowModel.DEFAULT_FULLNESS);
        if (!float.IsFinite(value)) return GrowModel.DEFAULT_FULLNESS;
        string text = store.GetString(GrowSaveKey.FULLNESS_MODIFIED, "");
        if (!DateUtil.tryParseFromBinaryStr(text, out DateTime from)) return Math.Clamp(value, 0f, 100f);
        DateTime utc = runtime.clock.UtcNow;
        DateTime now = from.Kind == DateTimeKind.Utc ? utc : TimeZoneInfo.ConvertTimeFromUtc(utc, runtime.clock.LocalZone);
        // A clock behind the stamp costs nothing; the room asks about it.
        double passed = Math.Max(0.0, (now.Ticks - from.Ticks) / (double)TimeSpan.TicksPerSecond);
        return Math.Clamp(value - (float)(100.0 / GrowDefine.FULLNESS_SPAN * passed), 0f, 100f);
    }

    /// <summary>Stores the mode the next start opens in ("room" or "desktop").</summary>
    public static void remember(Runtime runtime, string mode)
    {
        if (mode != ROOM && mode != DESKTOP) throw new ArgumentException($"unknown play mode \"{mode}\"", nameof(mode));
        runtime.store.SetString(GrowSaveKey._PLAY_MODE_SETTING, mode);
    }

    /// <summary>The puppy steps out of the room: remembered, and the host is asked to open the desktop.</summary>
    public static void goToDesktop(Runtime runtime)
    {
        remember(runtime, DESKTOP);
        runtime.hostRequest = HostRequest.Desktop;
    }

    /// <summary>The puppy goes home from the desktop: remembered, and the host is asked to open the room.</summary>
    public static void goToRoom(Runtime runtime)
    {
        remember(runtime, ROOM);
        runtime.hostRequest = HostRequest.Room;
    }

    /// <summary>What the start-at-login entry opens: the stored choice, the room by default.</summary>
    public static string autostartMode(Runtime runtime) =>
        runtime.store.GetString(GrowSaveKey._AUTOSTART_MODE_SETTING, ROOM) == DESKTOP ? DESKTOP : ROOM;

    public static void rememberAutostartMode(Runtime runtime, string mode)
    {
        if (mode != ROOM && mode != DESKTOP) throw new ArgumentException($"unknown play mode \"{mode}\"", nameof(mode));
        runtime.store.SetString(GrowSaveKey._AUTOSTART_MODE_SETTING, mode);
    }
}
