using Pawbloom.Platform;

namespace Pawbloom.Game.Screens;

/// <summary>
/// What may lie over the room and hold the player's eye: the titles screen, the diary, the settings, the dress-up menu, the
/// share panel and its album, and the dialogs. Looked up once, when the room has been built; a piece the scene
/// lacks simply never covers.
/// </summary>
public sealed class GrowCoveringPanels
{
    private readonly GrowDegreeListView? _titles;
    private readonly PuppySettingUIManager? _settings;
    private readonly Decoration.DecorationUIManager? _dressUp;
    private readonly GrowShareView? _share;
    private readonly GrowPhotoAlbumView? _album;
    private readonly GrowDialogManager? _dialogs;
    private readonly GrowDiaryView? _diary;
    private readonly GrowYearView? _year;

    private GrowCoveringPanels(GrowDegreeListView? titles, PuppySettingUIManager? settings, Decoration.DecorationUIManager? dressUp,
        GrowShareView? share, GrowPhotoAlbumView? album, GrowDialogManager? dialogs, GrowDiaryView? diary, GrowYearView? year)
    {
        _diary = diary;
        _year = year;
        _titles = titles;
        _settings = settings;
        _dressUp = dressUp;
        _share = share;
        _album = album;
        _dialogs = dialogs;
    }

    /// <summary>The pieces of the running scene.</summary>
    public static GrowCoveringPanels find() => new(
        GameObject.FindObjectOfType<GrowDegreeListView>(includeInactive: true),
        GameObject.FindObjectOfType<PuppySettingUIManager>(includeInactive: true),
        GameObject.FindObjectOfType<Decoration.DecorationUIManager>(includeInactive: true),
        GameObject.FindObjectOfType<GrowShareView>(includeInactive: true),
        GameObject.FindObjectOfType<GrowPhotoAlbumView>(includeInactive: true),
        GameObject.FindObjectOfType<GrowDialogManager>(includeInactive: true),
        GameObject.FindObjectOfType<GrowDiaryView>(includeInactive: true),
        GameObject.FindObjectOfType<GrowYearView>(includeInactive: true));

    /// <summary>True while any of them is open (until its slide-out has ended), or a dialog is up or about to come up.</summary>
    public bool anyShown =>
        _shown(_titles, t => t.isShown)
        || _shown(_settings, s => s.isShown)
        || _shown(_dressUp, d => d.isShown)
        || _shown(_share, s => s.isShown)
        || _shown(_album, a => a.isShown)
        || _shown(_diary, d => d.isShown)
        || _shown(_dialogs, d => d.current != null || (d.isReady && d.tasks.Count > 0))
        || _shown(_year, y => y.isShown);

    private static bool _shown<T>(T? piece, Func<T, bool> open) where T : Component => piece != null && !piece.isDestroyed && open(piece);
}
