/*
 * Setting or flipping the flag at once redraws the Image that Awake takes from the same object.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Screens;

/// <summary>An image that shows one of two pictures, for on and off.</summary>
public sealed class GrowUIToggle : Component
{
    /// <summary>
    /// Writing this directly leaves the old picture up; setIsOn and toggle also redraw.
    /// </summary>
    public bool is_on;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    public void setIsOn(bool flag)
    {
        is_on = flag;
        _render();
    }

    public void toggle()
    {
        is_on = !is_on;
        _render();
    }

    private void _render()
    {
        // With no image yet, the flag still changes but nothing is drawn, and Awake does not catch
        // up.
        if (image != null) image.sprite = is_on ? onSprite : offSprite;
    }
}
