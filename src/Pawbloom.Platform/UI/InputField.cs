namespace Pawbloom.Platform.UI;

/// <summary>
/// A one-line text entry. A press focuses it; typed text, Backspace, paste and Enter go to the focused one.
/// Enter, or a press elsewhere, ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>The label that shows the text (as typed, never translated), and the one shown while it is empty.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.translate = false;
        }
    }

    private Text? _textComponent;

    public Text? placeholder { get; set; }

    /// <summary>0: no limit. Counted in text elements, so an emoji counts once.</summary>
    public int characterLimit { get; set; }

    public bool isFocused { get; internal set; }

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        set => Set(value ?? "", notify: true);
    }

    /// <summary>Sets the text without telling the listeners (a screen showing a stored value).</summary>
    public void SetTextWithoutNotify(string value) => Set(value ?? "", notify: false);

    private void Set(string value, bool notify)
    {
        value = Limit(value.Replace("\r", "").Replace("\n", ""));
        if (_text == value)
        {
            Refresh();
            return;
        }
        _text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    private string Limit(string value)
    {
        if (characterLimit <= 0) return value;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(value);
        int n = 0, end = 0;
        while (e.MoveNext())
        {
            if (++n > characterLimit) break;
            end = e.ElementIndex + ((string)e.Current).Length;
        }
        return n > characterLimit ? value[..end] : value;
    }

    internal void Refresh()
    {
        if (textComponent != null) textComponent.text = _text + (isFocused && (Time.frameCount / 30) % 2 == 0 ? "|" : "");
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !isFocused;
    }

    internal void Type(string typed)
    {
        if (typed.Length > 0) text = _text + typed;
    }

    internal void Backspace()
    {
        if (_text.Length == 0) return;
        var e = System.Globalization.StringInfo.ParseCombiningCharacters(_text);
        text = _text[..e[^1]];
    }

    internal void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        if (isFocused) Refresh();
    }
}
