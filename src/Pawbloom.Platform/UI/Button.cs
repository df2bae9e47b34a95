namespace Pawbloom.Platform.UI;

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
