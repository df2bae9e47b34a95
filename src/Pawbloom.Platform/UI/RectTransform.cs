using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>
/// The rectangle of an interface object in its parent's rectangle, in canvas units with y up. The object's
/// pivot sits at its anchor reference point (the point between its anchors, in the parent's rectangle) plus
/// <see cref="Transform.localPosition"/>; its size is the anchors' span of the parent plus <see cref="sizeDelta"/>.
/// Local scale scales the rectangle about the pivot, and everything inside it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        LayoutVersion.Bump(runtime);
    }

    /// <summary>The pivot's offset from the anchor reference point: the local position's x and y.</summary>
    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>Fills the parent: anchors at the corners, no size of its own beyond them.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    public RectTransform Place(Vector2 position, Vector2 size)
    {
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>The parent's rectangle size (the canvas's for a root).</summary>
    public Vector2 parentSize => ParentRect?.size ?? Vector2.Zero;

    private RectTransform? ParentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Width and height of this rectangle.</summary>
    public Vector2 size
    {
        get
        {
            Canvas? canvas = GetComponent<Canvas>();
            if (canvas != null && canvas.isRootCanvas) return canvas.referenceSize;
            return (anchorMax - anchorMin) * parentSize + sizeDelta;
        }
    }

    /// <summary>Sets the size along the anchors (for point anchors, the size itself).</summary>
    public void SetSize(Vector2 newSize) => sizeDelta = newSize - (anchorMax - anchorMin) * parentSize;

    /// <summary>The rectangle relative to the pivot: (min corner, max corner).</summary>
    public (Vector2 min, Vector2 max) rect
    {
        get
        {
            Vector2 s = size;
            return (-pivot * s, (Vector2.One - pivot) * s);
        }
    }

    /// <summary>Where the pivot sits in the parent's local space (relative to the parent's pivot).</summary>
    public Vector2 pivotInParent
    {
        get
        {
            RectTransform? parent = ParentRect;
            if (parent == null) return anchoredPosition;
            (Vector2 pMin, Vector2 pMax) = parent.rect;
            Vector2 pSize = pMax - pMin;
            Vector2 anchorRef = pMin + (anchorMin + anchorMax) * 0.5f * pSize;
            return anchorRef + anchoredPosition;
        }
    }

    /// <summary>Maps a point of this rectangle's local space (relative to its pivot) to canvas space.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        Vector2 p = local;
        for (RectTransform? r = this; r != null; r = r.ParentRect)
        {
            if (r.GetComponent<Canvas>() is { isRootCanvas: true }) return p;
            Vector3 s = r.transform.localScale;
            p = r.pivotInParent + p * new Vector2(s.X, s.Y);
        }
        return p;
    }

    /// <summary>The rectangle in canvas space (origin at the canvas centre, y up), scales applied.</summary>
    public (Vector2 min, Vector2 max) canvasRect
    {
        get
        {
            (Vector2 min, Vector2 max) = rect;
            Vector2 a = LocalToCanvas(min);
            Vector2 b = LocalToCanvas(max);
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>The accumulated scale from the canvas down to this rectangle.</summary>
    public Vector2 canvasScale
    {
        get
        {
            Vector2 s = Vector2.One;
            for (RectTransform? r = this; r != null; r = r.ParentRect)
            {
                if (r.GetComponent<Canvas>() is { isRootCanvas: true }) break;
                s *= new Vector2(r.transform.localScale.X, r.transform.localScale.Y);
            }
            return s;
        }
    }

    /// <summary>Places the rectangle so its corners are at these points of the parent's local space.</summary>
    internal void SetRectInParent(Vector2 min, Vector2 max)
    {
        Vector2 s = max - min;
        SetSize(s);
        RectTransform? parent = ParentRect;
        Vector2 pivotPos = min + pivot * s;
        if (parent == null)
        {
            anchoredPosition = pivotPos;
            return;
        }
        (Vector2 pMin, Vector2 pMax) = parent.rect;
        Vector2 anchorRef = pMin + (anchorMin + anchorMax) * 0.5f * (pMax - pMin);
        anchoredPosition = pivotPos - anchorRef;
    }

    public bool Contains(Vector2 canvasPoint)
    {
        (Vector2 min, Vector2 max) = canvasRect;
        return canvasPoint.X >= min.X && canvasPoint.X <= max.X && canvasPoint.Y >= min.Y && canvasPoint.Y <= max.Y;
    }
}
