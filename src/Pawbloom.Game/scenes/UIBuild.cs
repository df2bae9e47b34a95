using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Ads;

namespace Pawbloom.Game.Scenes;

/// <summary>Small builders for the interface objects that scenes and templates are made of.</summary>
public static class UIBuild
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// The smallest font size a text is given, in canvas units: 13 pixels in the 389×691 window a 1366×768 screen
    /// gets (the canvas is drawn at 0.607 of its size there), 18.6 pixels at the default 540×960.
    /// </summary>
    public const float MIN_FONT_SIZE = 22f;

    /// <summary>
    /// How far above the canvas's bottom edge every control and text stays: the advert strip lies over the bottom
    /// of the screen (above everything but a full-screen advert), so nothing the player needs may go under it.
    /// </summary>
    public const float SAFE_BOTTOM = HouseAds.BANNER_HEIGHT + 16f;

    /// <summary>An empty interface object: its rectangle anchored (and pivoted) at <paramref name="anchor"/> of the parent.</summary>
    public static RectTransform node(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        // Equal anchors keep the size fixed when the parent's changes. With the pivot there too,
        // TopCenter at y = -22 and height 48 covers 22 to 70 below the parent's top edge.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.Place(position, size);
        return rt;
    }

    public static Image panel(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, float radius = 0f)
    {
        RectTransform rt = node(parent, name, anchor, position, size);
        Image image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    public static Text label(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, bool bold = false)
    {
        RectTransform rt = node(parent, name, anchor, position, size);
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.bold = bold;
        // Lets a press on a caption reach the button's image behind it.
        t.raycastTarget = false;
        return t;
    }

    public static Canvas canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        Canvas c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }
}
