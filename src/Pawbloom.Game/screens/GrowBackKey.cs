using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Ads;

namespace Pawbloom.Game.Screens;

/// <summary>
/// Esc and Enter as desktop players expect them. Esc closes the topmost open panel (the album goes back to the
/// share panel) or presses a shown dialog's cancel button; Enter presses the button of a dialog that has only one.
/// One thing per press, through the same button a click would press; with nothing open the keys do nothing, and
/// Esc never quits. In the opening, either key skips it. Over everything, Esc closes a full-screen ad whose countdown has ended.
/// </summary>
public sealed class GrowBackKey : Component
{
    /// <summary>A panel closed by the key slides out for up to this long; meanwhile the next press goes to the one under it.</summary>
    public const float CLOSING_TIME = 0.7f;

    private GameObject? _closing;
    private float _closingUntil;

    protected override void Update()
    {
        bool escape = runtime.input.GetKeyDown(KeyCode.Escape);
        bool enter = runtime.input.GetKeyDown(KeyCode.Return);
        if (!escape && !enter) return;
        handle(escape, enter);
    }

    /// <summary>What one press does; true when it did something.</summary>
    public bool handle(bool escape, bool enter)
    {
        // A full-screen ad lies over everything and takes both keys; Esc closes it once its countdown has ended.
        if (runtime.ads is HouseAds { fullScreenViews: [.., HouseAds.FullScreenView ad] })
            return escape && ad.pressBack();
        // In the opening either key skips it, once the language question (if any) is answered.
        var opening = GameObject.FindObjectOfType<PuppyOpeningManager>();
        if (opening != null && !opening.isAsking)
        {
            if (opening.isHandingOver) return false;
            opening.skip();
            return true;
        }
        // The share canvas lies over the room's, where the dialogs are.
        var album = GameObject.FindObjectOfType<GrowPhotoAlbumView>(includeInactive: true);
        if (album is { isShown: true })
            return escape && _press(album.albumView, "BackButton");
        var share = GameObject.FindObjectOfType<GrowShareView>(includeInactive: true);
        if (share is { isShown: true } && !_isClosing(share.shareView))
            return escape && _press(share.shareView, "CloseButton");
        // The day-365 celebration lies over the room's canvas and its dialogs.
        var year = GameObject.FindObjectOfType<GrowYearView>(includeInactive: true);
        if (year is { isShown: true } && !_isClosing(year.yearView))
            return escape && _press(year.yearView, "CloseButton");

        var dialogs = GameObject.FindObjectOfType<GrowDialogManager>();
        if (dialogs is { current: { } dialog })
        {
            // A dialog is modal: a key it does not take goes nowhere else.
            if (dialogs.isClosing) return false;
            if (escape && dialog.cancel_index >= 0) return dialogs.pressButton(dialog.cancel_index);
            if (enter && (dialog.buttons?.Length ?? 0) == 1) return dialogs.pressButton(0);
            // A dialog with a button that only closes it (the gacha's result: OK beside its share button) takes both keys.
            if (dialog.cancel_index < 0 && dialog.close_index >= 0) return dialogs.pressButton(dialog.close_index);
            return false;
        }
        if (!escape) return false;

        // The room's panels: the one drawn last is on top.
        GameObject? top = null;
        foreach (GameObject? panel in _roomPanels())
        {
            if (panel == null || !panel.activeInHierarchy || _isClosing(panel)) continue;
            if (top == null || panel.transform.GetSiblingIndex() > top.transform.GetSiblingIndex()) top = panel;
        }
        return top != null && _press(top, "CloseButton");
    }

    private static IEnumerable<GameObject?> _roomPanels()
    {
        yield return GameObject.FindObjectOfType<GrowDegreeListView>(includeInactive: true)?.gameObject;
        yield return GameObject.FindObjectOfType<GrowDiaryView>(includeInactive: true)?.gameObject;
        var settings = GameObject.FindObjectOfType<PuppySettingUIManager>(includeInactive: true);
        yield return settings is { isShown: true } ? settings.settingView : null;
        var dressUp = GameObject.FindObjectOfType<Decoration.DecorationUIManager>(includeInactive: true);
        yield return dressUp is { isShown: true } ? dressUp.decorationView : null;
    }

    private bool _isClosing(GameObject? panel) => panel != null && panel == _closing && runtime.time < _closingUntil;

    // The panel's own close button, so the key does exactly what the click does (sound, slide, state).
    private bool _press(GameObject? panel, string buttonName)
    {
        Button? button = panel?.GetComponentsInChildren<Button>(includeInactive: false).FirstOrDefault(b => b.gameObject.name == buttonName);
        if (button == null || !button.isInteractable) return false;
        button.Press();
        _closing = panel;
        _closingUntil = runtime.time + CLOSING_TIME;
        return true;
    }
}
