using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>
/// Something the pointer can press. It tints its target graphic: normal, pressed while held, and greyed when
/// not interactable. A press counts when the pointer goes down and comes up again on it.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted for the states; the image on the same object when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public Vector4 normalColor { get; set; } = Vector4.One;

    public Vector4 pressedColor { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);

    public Vector4 disabledColor { get; set; } = new(0.72f, 0.72f, 0.72f, 0.6f);

    public bool isPressed { get; internal set; }

    /// <summary>Interactable and not inside a canvas group that forbids it.</summary>
    public bool isInteractable
    {
        get
        {
            if (!interactable || !isActiveAndEnabled) return false;
            for (Transform? t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
            return true;
        }
    }

    /// <summary>The tint the host multiplies into the target graphic's colour.</summary>
    public Vector4 currentTint => !isInteractable ? disabledColor : isPressed ? pressedColor : normalColor;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Whether a drag that starts on it is its own (a slider's), rather than the enclosing list's.</summary>
    internal virtual bool takesDrags => false;

    internal virtual void OnPointerDown(Vector2 canvasPoint) { }

    internal virtual void OnDrag(Vector2 canvasPoint) { }

    internal virtual void OnPointerClick() { }
}

public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void OnPointerClick() => onClick.Invoke();

    /// <summary>Presses the button as a click would (for keyboard and tests); nothing when not interactable.</summary>
    public void Press()
    {
        if (isInteractable) onClick.Invoke();
    }
}

public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? graphic { get; set; }

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (graphic != null) graphic.enabled = value;
            onValueChanged.Invoke(value);
        }
    }

    internal override void OnPointerClick() => isOn = !isOn;
}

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
        set => Set(value);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    private void Set(float v)
    {
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (_value == v) return;
        _value = v;
        Refresh();
        onValueChanged.Invoke(v);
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
        if (max.X <= min.X) return;
        normalizedValue = (canvasPoint.X - min.X) / (max.X - min.X);
    }
}

/// <summary>
/// A one-line text entry. A press focuses it; typed text, Backspace, paste and Enter go to the focused one.
/// Enter, or a press elsewhere, ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>The label that shows the text, and the one shown while it is empty.</summary>
    public Text? textComponent { get; set; }

    public Text? placeholder { get; set; }

    /// <summary>0: no limit. Counted in text elements, so an emoji counts once.</summary>
    public int characterLimit { get; set; }

    public bool isFocused { get; internal set; }

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        set => Set(value ?? "");
    }

    private void Set(string value)
    {
        value = Limit(value.Replace("\r", "").Replace("\n", ""));
        if (_text == value)
        {
            Refresh();
            return;
        }
        _text = value;
        Refresh();
        onValueChanged.Invoke(value);
    }

    private string Limit(string value)
    {
        if (characterLimit <= 0) return value;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(value);
        int n = 0, end = 0;
        while (e.MoveNext())
        {
            if (++n > characterLimit) break;
            end = e.ElementIndex + ((string)e.Current).Length;
        }
        return n > characterLimit ? value[..end] : value;
    }

    internal void Refresh()
    {
        if (textComponent != null) textComponent.text = _text + (isFocused && (Time.frameCount / 30) % 2 == 0 ? "|" : "");
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !isFocused;
    }

    internal void Type(string typed)
    {
        if (typed.Length > 0) text = _text + typed;
    }

    internal void Backspace()
    {
        if (_text.Length == 0) return;
        var e = System.Globalization.StringInfo.ParseCombiningCharacters(_text);
        text = _text[..e[^1]];
    }

    internal void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        if (isFocused) Refresh();
    }
}
