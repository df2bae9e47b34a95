/*
 * Carries a child's own layout wishes, which LayoutGroup.Arrange reads in place of the group's
 * defaults. Enabling or disabling it bumps the layout version.
 */
namespace Pawbloom.Platform.UI;

/// <summary>Sizes a child takes part in layout with; -1 means "not set".</summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;
    /// <summary>
    /// Zero counts as set: a flexible width of 0 takes no leftover space, while -1 falls back to
    /// the group's childForceExpandMain.
    /// </summary>
    private float _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;

    /// <summary>
    /// When true, Arrange skips the child, which then uses neither length nor spacing.
    /// </summary>
    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => LayoutSetting.Set(this, ref _ignoreLayout, value);
    }

    public float preferredWidth
    {
        get => _preferredWidth;
        set => LayoutSetting.Set(this, ref _preferredWidth, value);
    }

    public float preferredHeight
    {
        get => _preferredHeight;
        set => LayoutSetting.Set(this, ref _preferredHeight, value);
    }

    public float flexibleWidth
    {
        get => _flexibleWidth;
        set => LayoutSetting.Set(this, ref _flexibleWidth, value);
    }

    public float flexibleHeight
    {
        get => _flexibleHeight;
        set => LayoutSetting.Set(this, ref _flexibleHeight, value);
    }

    protected override void OnEnable() => LayoutVersion.Bump(runtime);

    protected override void OnDisable() => LayoutVersion.Bump(runtime);
}
