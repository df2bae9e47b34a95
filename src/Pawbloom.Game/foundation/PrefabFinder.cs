using Pawbloom.Platform;

/// <summary>Object templates by resource path, each looked up at most once (a miss is remembered as none).</summary>
public static class PrefabFinder
{
    public sealed class _Prefab
    {
        public string path = "";
        public Prefab? gameObject;
    }

    private static List<_Prefab>? _list;
    private static ResourceStore? _owner;

    public static List<_Prefab> prefabList
    {
        get
        {
            ResourceStore resources = Runtime.Require().resources;
            // One list per set of resources: a process runs one game, tests run several.
            if (_list == null || _owner != resources)
            {
                _list = new List<_Prefab>();
                _owner = resources;
            }
            return _list;
        }
    }

    public static Prefab? getPrefab(string path)
    {
        List<_Prefab> list = prefabList;
        foreach (_Prefab entry in list)
            if (string.Equals(entry.path, path, StringComparison.Ordinal)) return entry.gameObject;
        Prefab? loaded = Resources.LoadTemplate(path);
        list.Add(new _Prefab { path = path, gameObject = loaded });
        return loaded;
    }
}
