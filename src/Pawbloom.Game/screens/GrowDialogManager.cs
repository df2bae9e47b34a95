using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// Modal message dialogs, one at a time, from a queue. Callers build a <see cref="Dialog"/> and queue it; the
/// manager shows the front one whenever nothing is on screen, and tells the dialog's action which button
/// was pressed.
/// </summary>
public sealed class GrowDialogManager : SingletonComponent<GrowDialogManager>
{
    public const string VIEW_PATH = "UIs/DialogView";
    public const string BUTTON_PATH = "UIs/DialogButton";
    public const string CANVAS_NAME = "Canvas";
    public const float SHOW_TIME = 0.3f;
    public const float CLOSE_TIME = 0.5f;
    public const float SPRITE_HEIGHT = 200f;

    /// <summary>The most a long message adds to the card, so card and buttons stay on a 16:9 screen.</summary>
    public const float MAX_EXTRA_HEIGHT = 360f;

    private const float MESSAGE_BREATHING = 20f;
    public static readonly Vector4 CANCEL_COLOR = Graphic.Rgb(234, 122, 122);
    /// <summary>The face, edge and caption of a quiet button: white with the card's edge and dark ink, as a panel's second choice.</summary>
    public static readonly Vector4 QUIET_FACE = Graphic.Rgb(255, 255, 255);
    public static readonly Vector4 QUIET_EDGE = GrowTemplates.CARD_EDGE;
    public static readonly Vector4 QUIET_INK = GrowTemplates.INK;

    public const string SE_CONFIRM = "DM-CGS-21";
    public const string SE_CANCEL = "DM-CGS-32";

    /// <summary>One modal request; the setters assign one field and return the same record.</summary>
    public sealed class Dialog
    {
        public string? id;
        public string? message;
        public Sprite? sprite;
        public string? sound_path;
        public string[] buttons = { "OK" };
        public int cancel_index = -1;
        /// <summary>The button that Enter and Esc press where the dialog has no cancel button and more than one; -1: none.</summary>
        public int close_index = -1;
        /// <summary>A choice that cannot be undone, drawn in a quiet face so that the eye falls on the way out instead; -1: none.</summary>
        public int quiet_index = -1;
        public bool auto_close = true;

        /// <summary>Shown in the player's language (the default); off for a dialog written in every language at once.</summary>
        public bool translate = true;
        public Action<Callback>? onClick;

        public Dialog setMessage(string? message)
        {
            this.message = message;
            return this;
        }

        public Dialog setSprite(Sprite? sprite)
        {
            this.sprite = sprite;
            return this;
        }

        public Dialog setButtons(string[] buttons)
        {
            this.buttons = buttons;
            return this;
        }

        public Dialog setCancelIndex(int i)
        {
            cancel_index = i;
            return this;
        }

        public Dialog setCloseIndex(int i)
        {
            close_index = i;
            return this;
        }

        public Dialog setQuietIndex(int i)
        {
            quiet_index = i;
            return this;
        }

        public Dialog setOnClick(Action<Callback>? onClick)
        {
            this.onClick = onClick;
            return this;
        }

        /// <summary>Shows the message and the buttons as written, in no language but their own.</summary>
        public Dialog setAsWritten()
        {
            translate = false;
            return this;
        }

        public Dialog setSoundPath(string? path)
        {
            sound_path = path;
            return this;
        }
    }

    /// <summary>Which button of a dialog was pressed.</summary>
    public sealed class Callback
    {
        public int index;
        public string title = "";
        public bool is_cancel;
    }

    /// <summary>The view's root; when assigned in the scene it is used instead of the resource.</summary>
    public GameObject? dialogView;

    public readonly List<Dialog> tasks = new();

    public Dialog? current;

    public Transform? canvas;
    public Transform? frame;
    public Image? image;
    public Text? messageLabel;
    public Transform? buttons;
    public GameObject? baseButton;
    /// <summary>What each shown button is made from; may be assigned in the scene, else loaded by <see cref="BUTTON_PATH"/>.</summary>
    public Prefab? buttonTemplate;

    private Image? _overlay;
    private LayoutElement? _imageLayout;
    private RectTransform? _frameRect;
    private float _frameHeight;
    private bool _closing;

    public static Dialog create() => new();

    public static void simpleMessage(string message) => Instance.addTail(create().setMessage(message));

    public static string replace(string message, string value) => message.Replace("{var}", value, StringComparison.Ordinal);

    public void addTail(Dialog task) => tasks.Add(task);

    public void add(Dialog task) => addTail(task);

    /// <summary>Next to be shown, ahead of older waiting ones; the dialog on screen stays.</summary>
    public void addHead(Dialog task) => tasks.Insert(0, task);

    /// <summary>True once the view has been found and the dialogs can be shown.</summary>
    public bool isReady => frame != null && buttons != null && baseButton != null && messageLabel != null;

    protected override void Awake()
    {
        base.Awake();
        _setUp();
    }

    private void _setUp()
    {
        if (dialogView != null)
        {
            canvas = dialogView.transform.parent;
            dialogView.transform.SetAsLastSibling();
            dialogView.SetActive(false);
        }
        else
        {
            canvas = SceneLookup.requireObject(this, CANVAS_NAME)?.transform;
            Prefab? prefab = PrefabFinder.getPrefab(VIEW_PATH);
            if (prefab == null)
            {
                Debug.LogError("DialogViewPrefab Not Found.");
                return;
            }
            dialogView = prefab.Instantiate(canvas);
            dialogView.transform.SetAsLastSibling();
        }

        Transform view = dialogView.transform;
        _overlay = dialogView.GetComponent<Image>();
        frame = SceneLookup.requireChild(this, view, "Container/MessageFrame");
        // The picture is optional: a dialog without one shows none.
        image = frame?.Find("Image")?.gameObject.GetComponent<Image>();
        _imageLayout = image?.GetComponent<LayoutElement>();
        _frameRect = frame?.gameObject.GetComponent<RectTransform>();
        _frameHeight = _frameRect?.size.Y ?? 0f;
        messageLabel = _part(frame, "MessageLabel")?.gameObject.GetComponent<Text>();
        buttons = _part(frame, "Buttons");
        baseButton = _part(buttons, "BaseButton")?.gameObject;
        baseButton?.SetActive(false);
        // A whole new button from the template each time: a copy made field by field loses whatever it forgets.
        buttonTemplate ??= PrefabFinder.getPrefab(BUTTON_PATH) ?? new Prefab(BUTTON_PATH, GrowTemplates.buildDialogButton);
    }

    // A part below one already missing is not reported again.
    private Transform? _part(Transform? parent, string name) => parent == null ? null : SceneLookup.requireChild(this, parent, name);

    protected override void Update()
    {
        if (current != null || tasks.Count == 0 || !isReady) return;
        Dialog next = tasks[0];
        tasks.RemoveAt(0);
        current = next;
        _show(next);
    }

    private void _show(Dialog dialog)
    {
        dialogView!.SetActive(true);
        Transform card = frame!;
        card.DOKill();
        card.localScale = Vector3.Zero;
        card.DOScale(1f, SHOW_TIME);

        messageLabel!.text = (dialog.message ?? "").Replace("{br}", "\n", StringComparison.Ordinal);
        messageLabel.translate = dialog.translate;

        if (image != null)
        {
            image.sprite = dialog.sprite;
            // A plain image with no picture would draw as a box; the row collapses instead.
            image.enabled = dialog.sprite != null;
        }
        if (_imageLayout != null) _imageLayout.preferredHeight = dialog.sprite != null ? SPRITE_HEIGHT : 0f;
        // The card grows by the picture row and by the lines the message needs beyond its room, so a short
        // text-only dialog stays compact and a long one never runs under its buttons.
        if (_frameRect != null && _imageLayout != null)
        {
            float lines = estimateLines(messageLabel.displayText, GrowTemplates.DIALOG_FONT_SIZE, GrowTemplates.DIALOG_TEXT_WIDTH, runtime.phrases);
            float textHeight = GrowTemplates.DIALOG_FONT_SIZE * (1f + GrowTemplates.DIALOG_LINE_SPACING * (lines - 1f));
            // Half a line more than the text needs, so the last line never sits on the buttons.
            float extra = Math.Clamp(textHeight + MESSAGE_BREATHING - GrowTemplates.DIALOG_MESSAGE_ROOM, 0f, MAX_EXTRA_HEIGHT);
            _frameRect.SetSize(new Vector2(_frameRect.size.X, _frameHeight + extra + (dialog.sprite != null ? SPRITE_HEIGHT : 0f)));
        }

        if (!string.IsNullOrEmpty(dialog.sound_path)) AudioService.Instance.PlaySe(dialog.sound_path, 1f);

        _removeCopies();

        string[] labels = dialog.buttons ?? Array.Empty<string>();
        for (int i = 0; i < labels.Length; i++)
        {
            GameObject copy = buttonTemplate!.Instantiate(buttons);
            copy.SetActive(true);
            Text? caption = copy.transform.Find("Text")?.gameObject.GetComponent<Text>();
            if (caption != null)
            {
                caption.text = labels[i];
                caption.translate = dialog.translate;
            }
            bool isCancel = dialog.cancel_index >= 0 && dialog.cancel_index == i;
            Image? face = copy.GetComponent<Image>();
            if (dialog.quiet_index >= 0 && dialog.quiet_index == i)
            {
                if (face != null)
                {
                    face.color = QUIET_FACE;
                    face.outlineColor = QUIET_EDGE;
                }
                if (caption != null) caption.color = QUIET_INK;
            }
            // Beside a quiet choice the cancel is the way to take, so it keeps the plain face rather than the warning tint.
            else if (isCancel && dialog.quiet_index < 0 && face != null)
            {
                face.color = CANCEL_COLOR;
            }
            var callback = new Callback { index = i, title = labels[i], is_cancel = isCancel };
            copy.GetComponent<Button>()?.onClick.AddListener(() => _onClickButton(dialog, callback));
        }

        dialogView.transform.SetAsLastSibling();
        if (_overlay != null) _overlay.enabled = true;
    }

    /// <summary>
    /// How many lines the host's wrapping will give <paramref name="text"/>, broken where the host breaks it
    /// (<paramref name="phrases"/>): in the game's font a wide (CJK, kana, full-width) character advances about
    /// 0.72 of the font size and a narrow one about 0.4; a little more is counted so that an estimate errs towards
    /// a line too many.
    /// </summary>
    public static int estimateLines(string text, float fontSize, float width, PhraseBreaks phrases)
    {
        var starts = new List<int>();
        return LineBreaker.Wrap(text, c => c >= 0x2E80 ? fontSize * 0.74f : fontSize * 0.45f, 0f, width, true, int.MaxValue, phrases, out _, starts).Count;
    }

    private void _onClickButton(Dialog dialog, Callback callback)
    {
        // A press that was under way as the dialog began closing belongs to no dialog.
        if (dialog != current || _closing) return;
        if (dialog.onClick != null)
        {
            AudioService.Instance.PlaySe(callback.is_cancel ? SE_CANCEL : SE_CONFIRM, 1f);
            dialog.onClick(callback);
        }
        if (dialog.auto_close) hide();
    }

    /// <summary>True while the dialog on screen scales out after a press.</summary>
    public bool isClosing => _closing;

    /// <summary>Presses the shown dialog's button of <paramref name="index"/> as a click would; false when there is none to press.</summary>
    public bool pressButton(int index)
    {
        if (current == null || _closing || buttons == null || index < 0) return false;
        List<Transform> shown = buttons.children.Where(c => c.gameObject != baseButton && c.gameObject.activeSelf).ToList();
        if (index >= shown.Count || shown[index].gameObject.GetComponent<Button>() is not { } button) return false;
        button.Press();
        return true;
    }

    /// <summary>Closes the dialog on screen; the next waiting one follows after the close.</summary>
    public void hide()
    {
        if (current == null || _closing || !isReady) return;
        _closing = true;
        foreach (Transform child in buttons!.children)
            child.gameObject.GetComponent<Button>()?.onClick.RemoveAllListeners();
        if (_overlay != null) _overlay.enabled = false;
        Transform card = frame!;
        card.DOKill();
        card.DOScale(0f, SHOW_TIME);
        QuobUtilityManager.Instance.wait(CLOSE_TIME, () =>
        {
            if (dialogView != null && !dialogView.isDestroyed) dialogView.SetActive(false);
            _removeCopies();
            current = null;
            _closing = false;
        });
    }

    private void _removeCopies()
    {
        if (buttons == null) return;
        foreach (Transform child in buttons.children.ToArray())
        {
            if (child.gameObject == baseButton) continue;
            // Hidden now: destruction waits for the end of the frame, the layout and the ray cast do not.
            child.gameObject.SetActive(false);
            GameObject.Destroy(child.gameObject);
        }
    }
}
