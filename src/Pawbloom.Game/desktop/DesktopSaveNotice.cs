using Pawbloom.Platform;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Desktop;

/// <summary>
/// The save's notices on the desktop: the room's card and strip are wider than the puppy's window, so they are
/// held back here and a failing save is said in the puppy's speech bubble instead, once each time it starts failing
/// (a save found damaged at start opens the room, where its card is read).
/// </summary>
public sealed class DesktopSaveNotice : Component
{
    private GrowSaveNoticeView? _view;
    private bool _told;

    protected override void Start()
    {
        _view = GameObject.FindObjectOfType<GrowSaveNoticeView>();
        if (_view != null) _view.heldBack = true;
    }

    protected override void Update()
    {
        bool failing = runtime.store.isWriteFailing;
        if (failing && !_told) GrowTickerManager.simpleMessage(GrowSaveNoticeView.WRITE_FAILING);
        _told = failing;
    }

    protected override void OnDestroy()
    {
        if (_view is { isDestroyed: false }) _view.heldBack = false;
    }
}
