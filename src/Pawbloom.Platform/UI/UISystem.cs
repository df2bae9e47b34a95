using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>
/// The interface's side of input: each frame, before the updates, the pointer is cast against every canvas
/// (topmost first); a press that lands on an interface graphic is the interface's, not the 3D scene's. Presses
/// go to the selectable they started on, a focused text field takes typed text, and after the late updates
/// every layout group arranges its children. A press inside a <see cref="ScrollRect"/> that moves further than
/// <see cref="DRAG_THRESHOLD"/> becomes the list's drag, and the selectable it started on is let go unclicked;
/// the wheel scrolls the list under the pointer.
/// </summary>
public sealed class UISystem
{
    /// <summary>How far (canvas units) a press may wander and still be a tap rather than a drag of a list.</summary>
    public const float DRAG_THRESHOLD = 10f;

    private readonly Runtime _runtime;
    private Selectable? _pressed;
    // The list the press went down in, and whether it has taken the press over as a drag.
    private ScrollRect? _pressScroll;
    private bool _scrolling;
    private Vector2 _pressPoint;
    private readonly List<Graphic> _drawList = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layoutGroups = new();
    private readonly List<Canvas> _sorted = new();

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(LayoutGroup g)
    {
        if (!_layoutGroups.Contains(g)) _layoutGroups.Add(g);
    }

    internal void Unregister(LayoutGroup g) => _layoutGroups.Remove(g);

    internal UISystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The topmost graphic under the pointer this frame, or none.</summary>
    public Graphic? hovered { get; private set; }

    /// <summary>True while a pressed (or just released, or wheeling) pointer is over an interface graphic.</summary>
    public bool pointerOverUI => hovered != null;

    /// <summary>True from the frame a press started over the interface until it is released.</summary>
    public bool pressStartedOverUI { get; private set; }

    public InputField? focused { get; private set; }

    /// <summary>The pointer in canvas space this frame.</summary>
    public Vector2 pointerCanvas { get; private set; }

    /// <summary>Text typed this frame (the host adds it before the step).</summary>
    public void TypeText(string text)
    {
        _runtime.AssertFrameThread("UISystem.TypeText");
        focused?.Type(text);
    }

    public void Backspace()
    {
        _runtime.AssertFrameThread("UISystem.Backspace");
        focused?.Backspace();
    }

    /// <summary>Enter: the focused field ends its edit.</summary>
    public void Submit()
    {
        _runtime.AssertFrameThread("UISystem.Submit");
        InputField? f = focused;
        focused = null;
        f?.EndEdit();
    }

    public void Focus(InputField? field)
    {
        _runtime.AssertFrameThread("UISystem.Focus");
        if (focused == field) return;
        InputField? old = focused;
        focused = null;
        old?.EndEdit();
        if (field != null && field.isInteractable)
        {
            focused = field;
            field.isFocused = true;
            field.Refresh();
        }
    }

    /// <summary>
    /// Every canvas's graphics in draw order (canvases by sorting order, then depth first by sibling); for a screen
    /// capture, without the canvases that are <see cref="Canvas.excludeFromCapture"/>.
    /// </summary>
    public IReadOnlyList<Graphic> CollectDrawList(bool forCapture = false)
    {
        _drawList.Clear();
        List<Canvas> canvases = SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            if (forCapture && canvases[i].excludeFromCapture) continue;
            Collect(canvases[i].gameObject, _drawList);
        }
        return _drawList;
    }

    /// <summary>The active root canvases, by sorting order (equal orders keep the order they were made in).</summary>
    public IReadOnlyList<Canvas> SortedCanvases() => SortCanvases();

    private List<Canvas> SortCanvases()
    {
        _sorted.Clear();
        foreach (Canvas c in _canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) _sorted.Add(c);
        if (_sorted.Count > 1)
        {
            // Insertion sort: stable, and there are only a few canvases.
            for (int i = 1; i < _sorted.Count; i++)
            {
                Canvas key = _sorted[i];
                int j = i - 1;
                while (j >= 0 && _sorted[j].sortingOrder > key.sortingOrder)
                {
                    _sorted[j + 1] = _sorted[j];
                    j--;
                }
                _sorted[j + 1] = key;
            }
        }
        return _sorted;
    }

    private static void Collect(GameObject go, List<Graphic> list)
    {
        if (!go.activeInHierarchy) return;
        // By index: this walks the whole interface every frame, and a foreach over the lists' interfaces boxes enumerators.
        IReadOnlyList<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.enabled) list.Add(g);
        IReadOnlyList<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, list);
    }

    /// <summary>The topmost graphic that catches presses at a canvas point.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        IReadOnlyList<Graphic> list = CollectDrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Graphic g = list[i];
            if (!g.raycastTarget || !BlocksRaycasts(g)) continue;
            if (g.rectTransform.Contains(canvasPoint) && RectMask2D.IsUnclipped(g, canvasPoint)) return g;
        }
        return null;
    }

    private static bool BlocksRaycasts(Graphic g)
    {
        for (Transform? t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return false;
        return true;
    }

    private Vector2 _referenceSize = new(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);

    /// <summary>
    /// The size, in canvas units, that the root canvases are fitted into the window by: the portrait 640-wide picture
    /// unless a scene asks otherwise (the puppy's small window on the desktop takes its own size in pixels).
    /// </summary>
    public Vector2 referenceSize
    {
        get => _referenceSize;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a canvas reference size must be finite and above zero");
            if (_referenceSize == value) return;
            _referenceSize = value;
            LayoutVersion.Bump(_runtime);
        }
    }

    /// <summary>The canvas point of a pointer position in screen pixels with the origin at the bottom left.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenBottomLeft)
    {
        var topLeft = new Vector2(screenBottomLeft.X, _runtime.screenHeight - screenBottomLeft.Y);
        return Canvas.ScreenToCanvas(topLeft, _runtime.screenWidth, _runtime.screenHeight, _referenceSize);
    }

    internal void ProcessPointer()
    {
        _runtime.AssertFrameThread("UISystem.ProcessPointer");
        Input input = _runtime.input;
        if (_pressScroll != null && !_pressScroll.isActiveAndEnabled)
        {
            _pressScroll = null;
            _scrolling = false;
        }
        bool busy = _pressed != null || _pressScroll != null;
        if (_canvases.Count == 0 && !busy)
        {
            hovered = null;
            if (!input.GetMouseButton(0)) pressStartedOverUI = false;
            else if (input.GetMouseButtonDown(0)) pressStartedOverUI = false;
            return;
        }
        pointerCanvas = ScreenToCanvas(input.mousePosition);
        float wheel = input.mouseScrollDelta.Y;
        // Only a pointer that is pressed, held, released or wheeling can act on the interface; a hovering one costs nothing.
        bool active = input.GetMouseButtonDown(0) || input.GetMouseButton(0) || input.GetMouseButtonUp(0) || busy || wheel != 0f;
        hovered = active ? Raycast(pointerCanvas) : null;

        if (input.GetMouseButtonDown(0))
        {
            pressStartedOverUI = hovered != null;
            Selectable? target = hovered?.GetComponentInParentSelectable();
            InputField? field = target as InputField;
            Focus(field);
            if (target != null && target.isInteractable)
            {
                _pressed = target;
                target.isPressed = true;
                target.OnPointerDown(pointerCanvas);
            }
            // A slider keeps its own drags; anything else in a list may turn into a scroll.
            _pressPoint = pointerCanvas;
            _scrolling = false;
            _pressScroll = hovered != null && _pressed is not { takesDrags: true } ? ScrollRect.Under(hovered, pointerCanvas) : null;
            _pressScroll?.StopMovement();
        }
        else if (busy)
        {
            // Also on the release frame, so a press that only moved by then is still a scroll and not a click.
            if (_pressScroll != null && !_scrolling && Vector2.Distance(pointerCanvas, _pressPoint) > DRAG_THRESHOLD)
            {
                _scrolling = true;
                if (_pressed != null)
                {
                    _pressed.isPressed = false;
                    _pressed = null;
                }
                _pressScroll.BeginDrag(_pressPoint);
            }
            if (_scrolling) _pressScroll!.Drag(pointerCanvas);
            else if (input.GetMouseButton(0)) _pressed?.OnDrag(pointerCanvas);
        }

        if (wheel != 0f && hovered != null) ScrollRect.Under(hovered, pointerCanvas)?.Scroll(wheel);

        if (input.GetMouseButtonUp(0) || (!input.GetMouseButton(0) && (_pressed != null || _pressScroll != null) && !input.GetMouseButtonDown(0)))
        {
            if (_scrolling) _pressScroll!.EndDrag();
            _pressScroll = null;
            _scrolling = false;
            Selectable? pressed = _pressed;
            _pressed = null;
            if (pressed != null)
            {
                pressed.isPressed = false;
                Selectable? over = hovered?.GetComponentInParentSelectable();
                if (over == pressed && pressed.isInteractable) pressed.OnPointerClick();
            }
        }
        if (!input.GetMouseButton(0) && !input.GetMouseButtonDown(0)) pressStartedOverUI = false;
    }

    private long _laidOutVersion = -1;

    internal void Layout()
    {
        // Nothing that moves a layout has changed since the last arrangement: it would come out the same.
        if (_runtime.layoutVersion == _laidOutVersion) return;
        long before = _runtime.layoutVersion;
        // Parents before children: a group sizes its children before their own groups arrange inside them.
        for (int i = 0; i < _layoutGroups.Count; i++)
        {
            LayoutGroup g = _layoutGroups[i];
            if (g.isActiveAndEnabled) g.Arrange();
        }
        // An arrangement that moved anything counts as a change, so the next frame checks that it has settled.
        _laidOutVersion = before;
    }
}
