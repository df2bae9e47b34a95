using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>
/// The lookup the resource finders share: one list per runtime of paths asked for, each loaded at most once
/// (a miss is remembered as none), searched in the order first asked.
/// </summary>
internal static class FinderLookup<TEntry> where TEntry : class
{
    private sealed class Found
    {
        public readonly List<TEntry> list = new();
    }

    public static List<TEntry> list => Runtime.Require().Local<Found>().list;

    public static TValue? Get<TValue>(string path, Func<TEntry, string> pathOf, Func<TEntry, TValue?> valueOf,
        Func<string, TValue?> load, Func<string, TValue?, TEntry> remember) where TValue : class
    {
        List<TEntry> entries = list;
        foreach (TEntry entry in entries)
            if (string.Equals(pathOf(entry), path, StringComparison.Ordinal)) return valueOf(entry);
        TValue? loaded = load(path);
        entries.Add(remember(path, loaded));
        return loaded;
    }
}
