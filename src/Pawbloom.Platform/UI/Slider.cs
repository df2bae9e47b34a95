/*
 * Turns a press or drag along the rectangle's width into a value between two limits. The pointer's
 * share of the width passes through normalizedValue and value into Set, which clamps, rounds,
 * stores, redraws and then notifies. Refresh runs at Start and when the stored value changes, so a
 * new limit alone moves nothing.
 */
using System.Numerics;

namespace Pawbloom.Platform.UI;

public sealed class Slider : Selectable
{
    private float _value;

    public float minValue { get; set; }

    public float maxValue { get; set; } = 1f;

    public bool wholeNumbers { get; set; }

    /// <summary>The image whose fill shows the value, and the handle moved along the track.</summary>
    public Image? fillImage { get; set; }

    public RectTransform? handleRect { get; set; }

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    /// <summary>Moves the slider without telling the listeners (a screen showing a stored value).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // Ordering the limits keeps Math.Clamp from throwing when minValue is above maxValue.
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (_value == v) return;
        _value = v;
        // Redrawn before the event, so listeners find the fill and handle already moved.
        Refresh();
        if (notify) onValueChanged.Invoke(v);
    }

    private void Refresh()
    {
        if (fillImage != null)
        {
            fillImage.type = ImageType.Filled;
            fillImage.fillAmount = normalizedValue;
        }
        if (handleRect != null)
        {
            RectTransform? track = GetComponent<RectTransform>();
            if (track != null)
            {
                (Vector2 min, Vector2 max) = track.rect;
                // Offset from the track's centre, whatever its pivot: edges at 0 and 200 with a
                // share of 0.75 give 150 - 100 = 50.
                handleRect.anchoredPosition = new Vector2(min.X + (max.X - min.X) * normalizedValue - (min.X + max.X) / 2f, handleRect.anchoredPosition.Y);
            }
        }
    }

    protected override void Start() => Refresh();

    internal override bool takesDrags => true;

    internal override void OnPointerDown(Vector2 canvasPoint) => OnDrag(canvasPoint);

    internal override void OnDrag(Vector2 canvasPoint)
    {
        RectTransform? r = GetComponent<RectTransform>();
        if (r == null) return;
        (Vector2 min, Vector2 max) = r.canvasRect;
        // A track without width would divide by zero, so the value stays.
        if (max.X <= min.X) return;
        normalizedValue = (canvasPoint.X - min.X) / (max.X - min.X);
    }
}
