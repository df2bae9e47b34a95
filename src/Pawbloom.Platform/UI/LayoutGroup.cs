using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>
/// Places its active children one after another along an axis, in sibling order. Along the axis a child takes
/// its preferred size (or its present size) and shares what is left by its flexible weight; across the axis it
/// fills the group when <see cref="childForceExpandCross"/>, else keeps its size and is aligned.
/// </summary>
public abstract class LayoutGroup : Component
{
    private Padding _padding;
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.MiddleCenter;
    private bool _childForceExpandMain = true;
    private bool _childForceExpandCross = true;

    public Padding padding
    {
        get => _padding;
        set => LayoutSetting.Set(this, ref _padding, value);
    }

    public float spacing
    {
        get => _spacing;
        set => LayoutSetting.Set(this, ref _spacing, value);
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set
        {
            if (_childAlignment == value) return;
            _childAlignment = value;
            LayoutVersion.Bump(runtime);
        }
    }

    /// <summary>Children without a flexible weight of their own share the leftover space equally.</summary>
    public bool childForceExpandMain
    {
        get => _childForceExpandMain;
        set => LayoutSetting.Set(this, ref _childForceExpandMain, value);
    }

    public bool childForceExpandCross
    {
        get => _childForceExpandCross;
        set => LayoutSetting.Set(this, ref _childForceExpandCross, value);
    }

    protected abstract bool horizontal { get; }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        runtime.ui.Register(this);
        LayoutVersion.Bump(runtime);
    }

    protected override void OnDisable() => runtime.ui.Unregister(this);

    /// <summary>Lays the children out now (the interface does it for every group at the end of each frame).</summary>
    public void Arrange()
    {
        RectTransform? own = GetComponent<RectTransform>();
        if (own == null) return;
        var items = new List<(RectTransform rt, float pref, float flex, float cross)>();
        foreach (Transform child in transform.children)
        {
            if (!child.gameObject.activeSelf || child.gameObject.isDestroyed) continue;
            RectTransform? rt = child.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            LayoutElement? le = child.gameObject.GetComponent<LayoutElement>();
            if (le is { ignoreLayout: true }) continue;
            Vector2 s = rt.size;
            float pref = horizontal ? (le is { preferredWidth: >= 0 } ? le.preferredWidth : (childForceExpandMain ? 0f : s.X))
                                    : (le is { preferredHeight: >= 0 } ? le.preferredHeight : (childForceExpandMain ? 0f : s.Y));
            float flex = horizontal ? (le is { flexibleWidth: >= 0 } ? le.flexibleWidth : (childForceExpandMain ? 1f : 0f))
                                    : (le is { flexibleHeight: >= 0 } ? le.flexibleHeight : (childForceExpandMain ? 1f : 0f));
            items.Add((rt, pref, flex, horizontal ? s.Y : s.X));
        }
        if (items.Count == 0) return;

        (Vector2 min, Vector2 max) = own.rect;
        float mainStart = horizontal ? min.X + padding.left : max.Y - padding.top;
        float mainLength = horizontal ? (max.X - min.X) - padding.left - padding.right : (max.Y - min.Y) - padding.top - padding.bottom;
        float crossMin = horizontal ? min.Y + padding.bottom : min.X + padding.left;
        float crossLength = horizontal ? (max.Y - min.Y) - padding.top - padding.bottom : (max.X - min.X) - padding.left - padding.right;

        float used = spacing * (items.Count - 1);
        float flexTotal = 0f;
        foreach (var it in items)
        {
            used += it.pref;
            flexTotal += it.flex;
        }
        float leftover = Math.Max(0f, mainLength - used);
        float extraPerFlex = flexTotal > 0f ? leftover / flexTotal : 0f;

        // Without flexible children the row is aligned inside the group.
        float offset = 0f;
        if (flexTotal <= 0f)
        {
            float t = AlignMain();
            offset = leftover * t;
        }

        float cursor = offset;
        foreach (var it in items)
        {
            float length = it.pref + it.flex * extraPerFlex;
            float cross = childForceExpandCross ? crossLength : Math.Min(it.cross, crossLength);
            float crossAt = crossMin + (crossLength - cross) * AlignCross();
            if (horizontal)
            {
                float x0 = mainStart + cursor;
                it.rt.SetRectInParent(new Vector2(x0, crossAt), new Vector2(x0 + length, crossAt + cross));
            }
            else
            {
                float y1 = mainStart - cursor;
                it.rt.SetRectInParent(new Vector2(crossAt, y1 - length), new Vector2(crossAt + cross, y1));
            }
            cursor += length + spacing;
        }
    }

    // 0 at the start of the main axis (left / top), 1 at its end.
    private float AlignMain()
    {
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        return (horizontal ? col : row) * 0.5f;
    }

    // 0 at the low end of the cross axis (bottom / left), 1 at the high end.
    private float AlignCross()
    {
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        return horizontal ? (2 - row) * 0.5f : col * 0.5f;
    }
}
