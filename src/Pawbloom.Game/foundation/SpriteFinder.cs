using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>Pictures by resource path, each looked up at most once (a miss is remembered as none).</summary>
public static class SpriteFinder
{
    public sealed class _Sprite
    {
        public string path = "";
        public Sprite? sprite;
    }

    public static List<_Sprite> spriteList => FinderLookup<_Sprite>.list;

    public static Sprite? getSprite(string path) =>
        FinderLookup<_Sprite>.Get(path, e => e.path, e => e.sprite, Resources.LoadSprite, (p, found) => new _Sprite { path = p, sprite = found });
}
