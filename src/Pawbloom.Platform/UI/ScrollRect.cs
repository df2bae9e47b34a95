using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>
/// A vertical list that scrolls: <see cref="content"/>, taller than <see cref="viewport"/>, is moved up and down
/// by dragging the pointer inside the viewport and by the mouse wheel over it, and coasts a little after a drag.
/// Content never leaves a gap: its top stays at or above the viewport's top and its bottom at or below the
/// viewport's bottom; content shorter than the viewport stays at the top.
/// <para>
/// The press must land on a graphic inside the list for the list to see it, so give the viewport a raycast-target
/// image (a transparent one will do) to catch presses in the gaps between rows, and a <see cref="RectMask2D"/> to
/// hide and shield the rows scrolled out of view. A press that starts on a button in a row and moves more than
/// <see cref="UISystem.DRAG_THRESHOLD"/> becomes a scroll, and the button is not clicked.
/// </para>
/// </summary>
public sealed class ScrollRect : Component
{
    // How fast the drag speed follows the pointer (per second): high enough that a flick is not averaged away.
    private const float VELOCITY_SMOOTHING = 12f;
    // Below this the coast is over (canvas units per second).
    private const float REST_SPEED = 4f;

    private RectTransform? _viewport;
    private float _lastPointerY;
    private float _lastContentTop;
    private bool _tracking;

    /// <summary>The tall child that is moved; its rows are laid out inside it.</summary>
    public RectTransform? content { get; set; }

    /// <summary>The window the content is seen through; this object's own rectangle when not set.</summary>
    public RectTransform? viewport
    {
        get => _viewport ?? GetComponent<RectTransform>();
        set => _viewport = value;
    }

    /// <summary>Off: the list does not move, neither by drag nor by wheel.</summary>
    public bool vertical { get; set; } = true;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>Whether the content keeps moving for a moment after a drag is let go.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>The share of its speed the coasting content keeps after one second (0: stops at once).</summary>
    public float decelerationRate { get; set; } = 0.05f;

    /// <summary>The content's vertical speed in canvas units per second (above zero: moving up, towards the end).</summary>
    public float velocity { get; set; }

    /// <summary>True while the pointer is dragging the content.</summary>
    public bool isDragging { get; private set; }

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!TryMeasure(out float top, out float height, out float viewTop, out float viewHeight)) return 1f;
            float range = height - viewHeight;
            if (range <= 0f) return 1f;
            return Math.Clamp(1f - (top - viewTop) / range, 0f, 1f);
        }
        set
        {
            if (!TryMeasure(out float top, out float height, out float viewTop, out float viewHeight)) return;
            float range = Math.Max(0f, height - viewHeight);
            float target = viewTop + (1f - Math.Clamp(value, 0f, 1f)) * range;
            MoveBy(target - top);
            velocity = 0f;
        }
    }

    /// <summary>Stops any coasting.</summary>
    public void StopMovement() => velocity = 0f;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    protected override void OnDisable()
    {
        isDragging = false;
        _tracking = false;
        velocity = 0f;
    }

    /// <summary>The nearest list above a pressed graphic whose viewport holds the point, or none.</summary>
    internal static ScrollRect? Under(Graphic graphic, Vector2 canvasPoint)
    {
        for (Transform? t = graphic.transform; t != null; t = t.parent)
        {
            ScrollRect? s = t.gameObject.GetComponent<ScrollRect>();
            if (s == null || !s.isActiveAndEnabled || !s.vertical || s.content == null) continue;
            if (s.viewport is { } v && v.Contains(canvasPoint)) return s;
        }
        return null;
    }

    /// <summary>
    /// A drag starts from where the press went down, so the row under the pointer stays under it once the
    /// drag has passed the threshold.
    /// </summary>
    internal void BeginDrag(Vector2 pressPoint)
    {
        isDragging = true;
        velocity = 0f;
        _lastPointerY = pressPoint.Y;
        _tracking = TryMeasure(out _lastContentTop, out _, out _, out _);
    }

    internal void Drag(Vector2 canvasPoint)
    {
        if (!isDragging) return;
        MoveBy(canvasPoint.Y - _lastPointerY);
        _lastPointerY = canvasPoint.Y;
    }

    internal void EndDrag() => isDragging = false;

    /// <summary>Wheel notches, above zero away from the user: the content moves down, back towards its top.</summary>
    internal void Scroll(float notches)
    {
        if (!vertical) return;
        velocity = 0f;
        MoveBy(-notches * scrollSensitivity);
    }

    protected override void LateUpdate()
    {
        if (!TryMeasure(out float top, out _, out _, out _))
        {
            _tracking = false;
            return;
        }
        float dt = runtime.deltaTime;
        if (isDragging)
        {
            // The speed the drag leaves behind: the content's recent movement, smoothed the same at any frame rate.
            if (_tracking && dt > 0f)
            {
                float measured = (top - _lastContentTop) / dt;
                velocity += (measured - velocity) * (1f - MathF.Exp(-VELOCITY_SMOOTHING * dt));
            }
        }
        else if (velocity != 0f && inertia && decelerationRate > 0f)
        {
            if (dt > 0f)
            {
                // The speed falls by decelerationRate per second; the distance is its exact integral over the
                // frame, so the coast ends in the same place whatever the frame rate.
                float rate = Math.Min(decelerationRate, 0.999f);
                float keep = MathF.Pow(rate, dt);
                float distance = velocity * (keep - 1f) / MathF.Log(rate);
                velocity *= keep;
                if (MoveBy(distance) || MathF.Abs(velocity) < REST_SPEED) velocity = 0f;
            }
        }
        else
        {
            velocity = 0f;
            // Content that changed size or was moved by the game is brought back within its bounds.
            MoveBy(0f);
        }
        _tracking = TryMeasure(out _lastContentTop, out _, out _, out _);
    }

    // Moves the content up by a canvas distance, kept within its bounds; true when an end stopped it short.
    private bool MoveBy(float canvasDy)
    {
        if (content == null || !TryMeasure(out float top, out float height, out float viewTop, out float viewHeight)) return false;
        float wanted = top + canvasDy;
        float kept = Math.Clamp(wanted, viewTop, viewTop + Math.Max(0f, height - viewHeight));
        float dy = kept - top;
        if (dy != 0f)
        {
            RectTransform? parent = content.transform.parent?.gameObject.GetComponent<RectTransform>();
            float parentScale = parent?.canvasScale.Y ?? 1f;
            if (parentScale == 0f) return false;
            Vector2 p = content.anchoredPosition;
            content.anchoredPosition = new Vector2(p.X, p.Y + dy / parentScale);
        }
        return kept != wanted;
    }

    private bool TryMeasure(out float contentTop, out float contentHeight, out float viewTop, out float viewHeight)
    {
        contentTop = contentHeight = viewTop = viewHeight = 0f;
        RectTransform? view = viewport;
        if (content == null || content.isDestroyed || view == null) return false;
        (Vector2 cMin, Vector2 cMax) = content.canvasRect;
        (Vector2 vMin, Vector2 vMax) = view.canvasRect;
        contentTop = cMax.Y;
        contentHeight = cMax.Y - cMin.Y;
        viewTop = vMax.Y;
        viewHeight = vMax.Y - vMin.Y;
        return true;
    }
}
