using Pawbloom.Platform;

/// <summary>Pictures by resource path, each looked up at most once (a miss is remembered as none).</summary>
public static class SpriteFinder
{
    public sealed class _Sprite
    {
        public string path = "";
        public Sprite? sprite;
    }

    private static List<_Sprite>? _list;
    private static ResourceStore? _owner;

    public static List<_Sprite> spriteList
    {
        get
        {
            ResourceStore resources = Runtime.Require().resources;
            if (_list == null || _owner != resources)
            {
                _list = new List<_Sprite>();
                _owner = resources;
            }
            return _list;
        }
    }

    public static Sprite? getSprite(string path)
    {
        List<_Sprite> list = spriteList;
        foreach (_Sprite entry in list)
            if (string.Equals(entry.path, path, StringComparison.Ordinal)) return entry.sprite;
        Sprite? loaded = Resources.LoadSprite(path);
        list.Add(new _Sprite { path = path, sprite = loaded });
        return loaded;
    }
}
