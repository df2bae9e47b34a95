using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Foundation;

/// <summary>Swaps its label's text for an English one once the scene has started, on a non-Japanese system.</summary>
public sealed class StringEnReplace : Component
{
    public string EnglishTitle = "";

    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Start()
    {
        // A label added to the object after this component is found here.
        _text ??= GetComponent<Text>();
        if (_isEn() && _text != null) _text.text = EnglishTitle;
    }

    private static bool _isEn() => !Platform.isJa();
}
