using System.Text.Json;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Notify;

namespace Pawbloom.Game.Screens;

/// <summary>
/// How often each server notice has been shown, under "grow_server_notice_id_" + its id. A server can send a new
/// id on every start, so only the counts of the <see cref="MAX_COUNTED"/> notices received most recently are kept:
/// their ids, least recent first, are listed under "grow_server_notice_ids", and past the bound the first one is
/// forgotten with its count. A notice the server still sends is received on every start and so is never the one
/// forgotten; one forgotten and sent again later would be shown again, as a new notice.
/// </summary>
public static class GrowServerNoticeCounts
{
    public const int MAX_COUNTED = 100;

    public static int shown(string id) => SaveWrapper.getInt(GrowSaveKey.SERVER_NOTICE_ID_ + id);

    /// <summary>The notice came in again: the most recent now, if it is counted (or has a count from before the list was kept).</summary>
    public static void received(string id)
    {
        List<string> ids = _read();
        int at = ids.IndexOf(id);
        if (at == ids.Count - 1 && at >= 0) return;
        if (at < 0 && !SaveWrapper.hasKey(GrowSaveKey.SERVER_NOTICE_ID_ + id)) return;
        if (at >= 0) ids.RemoveAt(at);
        _keep(ids, id);
    }

    /// <summary>One more showing of the notice, which becomes the most recent; the least recent past the bound are forgotten.</summary>
    public static void countShowing(string id)
    {
        SaveWrapper.setInt(GrowSaveKey.SERVER_NOTICE_ID_ + id, shown(id) + 1);
        List<string> ids = _read();
        ids.Remove(id);
        _keep(ids, id);
    }

    private static void _keep(List<string> ids, string newest)
    {
        ids.Add(newest);
        int over = ids.Count - MAX_COUNTED;
        if (over > 0)
        {
            foreach (string old in ids.Take(over)) SaveWrapper.deleteKey(GrowSaveKey.SERVER_NOTICE_ID_ + old);
            ids.RemoveRange(0, over);
        }
        SaveWrapper.setString(GrowSaveKey._SERVER_NOTICE_IDS, JsonSerializer.Serialize(ids));
    }

    private static List<string> _read()
    {
        string text = SaveWrapper.getString(GrowSaveKey._SERVER_NOTICE_IDS);
        if (text.Length == 0) return new List<string>();
        try
        {
            List<string?>? ids = JsonSerializer.Deserialize<List<string?>>(text);
            // Only what an id can be; anything else was not written by this list.
            return (ids ?? new List<string?>())
                .Where(id => id != null && GrowServerNotifyModel.idFits(id))
                .Select(id => id!)
                .Distinct(StringComparer.Ordinal)
                .ToList();
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"GrowServerNoticeCounts: the list of counted notices cannot be read ({e.Message}); it starts anew.");
            return new List<string>();
        }
    }
}
