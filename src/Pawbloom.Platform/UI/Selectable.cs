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
