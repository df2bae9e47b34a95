using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>
/// A root of the interface, drawn over the 3D view. Its rectangle is the reference size (640 wide, portrait
/// 9:16), fitted into the window with bars where the window's shape differs.
/// </summary>
public sealed class Canvas : Component
{
    public const float REFERENCE_WIDTH = 640f;
    public const float REFERENCE_HEIGHT = REFERENCE_WIDTH * 16f / 9f;

    /// <summary>Canvases draw in ascending order; the highest receives presses first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>
    /// Drawn over the game by someone else (an ad network's views, which a phone shows in views of their own over
    /// the game's): on screen as usual, but not part of the game's picture, so screen captures leave it out.
    /// </summary>
    public bool excludeFromCapture { get; set; }

    private Vector2? _referenceSize;

    /// <summary>The canvas's own size in its units: the interface's (<see cref="UISystem.referenceSize"/>) unless set for this canvas.</summary>
    public Vector2 referenceSize
    {
        get => _referenceSize ?? runtime.ui.referenceSize;
        set
        {
            if (_referenceSize == value) return;
            _referenceSize = value;
            LayoutVersion.Bump(runtime);
        }
    }

    /// <summary>A canvas with no canvas above it.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    protected override void OnEnable() => runtime.ui.Register(this);

    protected override void OnDisable() => runtime.ui.Unregister(this);

    /// <summary>Scale and offset that fit the reference size into a window, centred with bars.</summary>
    public static (float scale, Vector2 offset) Fit(int screenWidth, int screenHeight, Vector2 reference)
    {
        float scale = MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        var offset = new Vector2((screenWidth - reference.X * scale) / 2f, (screenHeight - reference.Y * scale) / 2f);
        return (scale, offset);
    }

    /// <summary>A point in window pixels (origin top-left, y down) in canvas space (origin centre, y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenTopLeft, int screenWidth, int screenHeight, Vector2 reference)
    {
        (float scale, Vector2 offset) = Fit(screenWidth, screenHeight, reference);
        if (scale <= 0f) return Vector2.Zero;
        Vector2 local = (screenTopLeft - offset) / scale;
        return new Vector2(local.X - reference.X / 2f, reference.Y / 2f - local.Y);
    }

    /// <summary>A point of canvas space in window pixels (origin top-left).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, int screenWidth, int screenHeight, Vector2 reference)
    {
        (float scale, Vector2 offset) = Fit(screenWidth, screenHeight, reference);
        return offset + new Vector2(canvas.X + reference.X / 2f, reference.Y / 2f - canvas.Y) * scale;
    }
}
