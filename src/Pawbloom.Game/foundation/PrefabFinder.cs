using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>Object templates by resource path, each looked up at most once (a miss is remembered as none).</summary>
public static class PrefabFinder
{
    public sealed class _Prefab
    {
        public string path = "";
        public Prefab? gameObject;
    }

    public static List<_Prefab> prefabList => FinderLookup<_Prefab>.list;

    public static Prefab? getPrefab(string path) =>
        FinderLookup<_Prefab>.Get(path, e => e.path, e => e.gameObject, Resources.LoadTemplate, (p, found) => new _Prefab { path = p, gameObject = found });
}
