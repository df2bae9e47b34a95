using MovieMaker;
using Pawbloom.Platform;
using Quob;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The opening: plays its cut scene once per install, then hands over to the room. The flag is stored (and
/// written out) when the opening is created, before any of it is watched, so an opening cut short by closing
/// the game is not played again. Later launches ask for the room at once, and the opening's builder then makes
/// no stage at all. Skipping, or the cut scene's end, hands over exactly once.
/// </summary>
public sealed class PuppyOpeningManager : Component
{
    /// <summary>True once the room has been asked for: from a later launch, the end, or a skip.</summary>
    public bool isHandingOver { get; private set; }

    /// <summary>The first start's language question, asked before the cut scene plays; null when none is asked.</summary>
    public GrowLanguageQuestion? languageQuestion;

    /// <summary>True while the language question waits for its answer; the cut scene has not begun.</summary>
    public bool isAsking => languageQuestion is { isAsking: true };

    protected override void Awake()
    {
        if (SaveWrapper.getInt(GrowSaveKey.OPENING_FIRST_BOOT) <= 0)
        {
            SaveWrapper.setInt(GrowSaveKey.OPENING_FIRST_BOOT, 1);
            SaveWrapper.save();
        }
        else
        {
            _toRoom();
        }
    }

    protected override void Start()
    {
        if (isHandingOver) return;
        GoogleAnalyticsService.Instance.init();
        GoogleAnalyticsService.Instance.SendEvent("OpeningStart");
        if (languageQuestion != null) languageQuestion.ask(_play);
        else _play();
    }

    private void _play()
    {
        if (isHandingOver) return;
        CutSceneManager? cutScene = GameObject.FindObjectOfType<CutSceneManager>();
        // No cut scene (its file was missing or unreadable, already logged): an opening of no length.
        if (cutScene == null) _end();
        else cutScene.play(_end);
    }

    /// <summary>The skip button, and Esc or Enter: hands over to the room now.</summary>
    public void skip()
    {
        if (isHandingOver) return;
        GoogleAnalyticsService.Instance.SendEvent("OpeningSkip");
        GoogleAnalyticsService.Instance.SendEvent("OpeningEnd");
        _toRoom();
    }

    private void _end()
    {
        if (isHandingOver) return;
        _toRoom();
        GoogleAnalyticsService.Instance.SendEvent("OpeningEnd");
    }

    private void _toRoom()
    {
        isHandingOver = true;
        GrowSceneChanger.load("room");
    }
}
