using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Growth;

namespace Pawbloom.Game.Screens;

/// <summary>
/// On a system whose language is not Japanese, the first start asks once which language the texts are shown in:
/// a dialog written in both, one button per offered language in its own language. The answer is stored, so it is
/// never asked again; a Japanese system, a language already chosen or one given on the command line asks nothing.
/// The opening asks before its cut scene plays; the room asks a player who came to it without the opening.
/// </summary>
public sealed class GrowLanguageQuestion : Component
{
    public const string MESSAGE = "ことばをえらんでください{br}Choose your language";

    /// <summary>Ask as soon as the scene has started (the room); the opening asks itself, before it plays.</summary>
    public bool askOnStart;

    /// <summary>True from the question being queued until it is answered.</summary>
    public bool isAsking { get; private set; }

    /// <summary>Whether this start should ask: a system not in Japanese, no language chosen, and more than one to choose from.</summary>
    public static bool isNeeded(Runtime runtime) =>
        runtime.systemInfo.language != SystemLanguage.Japanese && !GrowSettingManager.isLanguageChosen(runtime) && runtime.texts.languages.Count > 1;

    protected override void Start()
    {
        if (askOnStart) ask(null);
    }

    /// <summary>Puts the question in front of the dialogs waiting, if this start should ask; <paramref name="answered"/> runs after the answer, or at once when nothing is asked.</summary>
    public void ask(Action? answered)
    {
        if (isAsking) return;
        if (!isNeeded(runtime))
        {
            answered?.Invoke();
            return;
        }
        isAsking = true;
        IReadOnlyList<string> languages = runtime.texts.languages;
        GrowDialogManager.Instance.addHead(GrowDialogManager.create()
            .setMessage(MESSAGE)
            .setButtons(languages.Select(PuppySettingUIManager.languageName).ToArray())
            .setAsWritten()
            .setOnClick(c =>
            {
                isAsking = false;
                if (c.index >= 0 && c.index < languages.Count) GrowSettingManager.chooseLanguage(runtime, languages[c.index]);
                answered?.Invoke();
            }));
    }
}
