using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Park;

/// <summary>
/// The on-screen stick of the park: a press that starts on its pad and is dragged steers, as far as the drag
/// goes up to the pad's edge; letting go, or the stick being hidden, centres it.
/// </summary>
public sealed class PuppyParkStick : Component
{
    /// <summary>The knob that follows the drag; optional.</summary>
    public RectTransform? knob;

    /// <summary>The reading: x to the right, y up the screen, no longer than 1.</summary>
    public Vector2 value { get; private set; }

    public bool isDragging { get; private set; }

    private RectTransform? _pad;

    protected override void Awake()
    {
        _pad = GetComponent<RectTransform>();
        JoystickWrapper.slotOf(runtime).screenStick = this;
    }

    protected override void Update()
    {
        Input input = runtime.input;
        if (_pad == null) return;
        (Vector2 min, Vector2 max) = _pad.canvasRect;
        Vector2 centre = (min + max) / 2f;
        float radius = MathF.Max(1f, MathF.Min(max.X - min.X, max.Y - min.Y) / 2f);
        Vector2 p = runtime.ui.pointerCanvas;
        if (input.GetMouseButtonDown(0) && Vector2.DistanceSquared(p, centre) <= radius * radius) isDragging = true;
        if (!isDragging) return;
        if (!input.GetMouseButton(0))
        {
            _centre();
            return;
        }
        Vector2 v = (p - centre) / radius;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        value = v;
        if (knob != null) knob.anchoredPosition = v * radius / _scaleOf(_pad);
    }

    // The knob sits in the pad's own units; the pad may be scaled on the canvas.
    private static float _scaleOf(RectTransform r) => MathF.Max(1e-3f, r.canvasScale.X);

    protected override void OnDisable() => _centre();

    protected override void OnDestroy()
    {
        JoystickWrapper.Slot slot = JoystickWrapper.slotOf(runtime);
        if (slot.screenStick == this) slot.screenStick = null;
    }

    private void _centre()
    {
        isDragging = false;
        value = Vector2.Zero;
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
    }
}
