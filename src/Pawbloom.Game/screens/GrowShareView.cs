using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The share panel that drops in over the room: the photo (when there is one) letterboxed in a frame, the
/// message and the link, and buttons to save the photo into the player's pictures folder, copy the text and
/// link, open the link, look through the saved photos and close. Saving runs off the frame thread; its
/// result is shown here once it is back on it. The photo in the data folder is only read, never moved.
/// </summary>
public sealed class GrowShareView : Component, Quob.IShareSheet
{
    public const float SHOW_TIME = 0.4f;
    public const float HIDE_TIME = 0.6f;
    public const float HIDDEN_Y = 1000f;

    public const string OPEN_SOUND = "DM-CGS-21";
    public const string CLOSE_SOUND = "DM-CGS-32";

    public const string COPIED = "コピーしました";
    public const string COPY_FAILED = "コピーできませんでした";
    public const string SAVING = "保存しています…";
    public const string SAVED = "写真を保存しました";
    public const string SAVE_FAILED = "写真を保存できませんでした。保存先に書きこめません";
    public const string LINK_REFUSED = "このリンクは開けません（http か https のリンクだけ開けます）";
    public const string LINK_FAILED = "リンクを開けませんでした";

    /// <summary>Card heights with and without the photo.</summary>
    public const float CARD_HEIGHT = 1000f;
    public const float CARD_HEIGHT_NO_PICTURE = 560f;

    public GameObject? shareView;
    public Transform? frame;
    public RectTransform? card;
    public GameObject? pictureFrame;
    public Image? picture;
    public RectTransform? texts;
    public Text? messageLabel;
    public Text? linkLabel;
    public Text? statusLabel;
    public GameObject? saveButton;
    public GameObject? linkButton;
    public GrowPhotoAlbumView? album;

    private Tween? _slide;
    private Task<(string? saved, string? error)>? _saving;
    private string? _savingFolder;

    public string message { get; private set; } = "";

    public string url { get; private set; } = "";

    public string? imagePath { get; private set; }

    public bool isShown => shareView != null && shareView.activeSelf;

    /// <summary>True while a copy into the pictures folder is under way.</summary>
    public bool isSaving => _saving != null;

    /// <summary>True once a copy under way is done off the frame thread (its result is shown in the next frame).</summary>
    public bool saveFinished => _saving is { IsCompleted: true };

    public void show(string message, string url, string? imagePath)
    {
        this.message = message ?? "";
        this.url = url ?? "";
        this.imagePath = imagePath != null && File.Exists(imagePath) ? imagePath : null;
        if (imagePath != null && this.imagePath == null) Debug.LogWarning($"GrowShareView: no photo at {imagePath}; shared without it");
        _render();
        if (shareView == null) return;
        shareView.SetActive(true);
        shareView.transform.SetAsLastSibling();
        if (frame != null)
        {
            _slide?.Kill();
            frame.localPosition = new Vector3(0f, HIDDEN_Y, 0f);
            _slide = frame.DOLocalMoveY(0f, SHOW_TIME).SetEase(Ease.OutQuad);
        }
    }

    public void hide()
    {
        if (frame == null)
        {
            shareView?.SetActive(false);
            return;
        }
        _slide?.Kill();
        _slide = frame.DOLocalMoveY(HIDDEN_Y, HIDE_TIME).SetEase(Ease.InBack).OnComplete(() => shareView?.SetActive(false));
    }

    public void onUIEvent(GameObject ui)
    {
        switch (ui.name)
        {
            case "SaveButton":
                _save();
                break;
            case "CopyButton":
                _se(OPEN_SOUND);
                // The clipboard takes the text as the player reads it on the panel.
                string shown = runtime.texts.Translate(message);
                string text = url.Length > 0 ? shown + " " + url : shown;
                _status(runtime.clipboard.SetText(text) ? COPIED : COPY_FAILED);
                break;
            case "LinkButton":
                _se(OPEN_SOUND);
                _openLink();
                break;
            case "AlbumButton":
                _se(OPEN_SOUND);
                album?.show();
                break;
            case "CloseButton":
                _se(CLOSE_SOUND);
                hide();
                break;
        }
    }

    protected override void Update()
    {
        if (_saving is not { IsCompleted: true } done) return;
        _saving = null;
        (string? saved, string? error) = done.IsCompletedSuccessfully ? done.Result : (null, done.Exception?.GetBaseException().Message);
        if (saved != null)
        {
            // The name, then the folder: a whole path does not fit one line.
            _status(SAVED + "\n" + Path.GetFileName(saved) + "\n" + Path.GetDirectoryName(saved));
            GrowTickerManager.simpleMessage(SAVED + "：" + saved);
            Debug.Log($"GrowShareView: photo saved to {saved}");
        }
        else
        {
            _status(SAVE_FAILED + "\n" + _savingFolder);
            Debug.LogWarning($"GrowShareView: the photo could not be saved ({error}); it stays at {imagePath}");
        }
    }

    private void _save()
    {
        if (imagePath == null || _saving != null) return;
        _se(OPEN_SOUND);
        GrowModel.Param? param = GameObject.FindObjectOfType<GrowModel>()?.param;
        string name = GrowPhotoFile.baseName(DateUtil.getNow(), param?.days ?? 0, param?.size ?? 0f);
        string source = imagePath;
        // Asking the desktop where pictures go may start a program: that too is done off the frame thread.
        IPicturesFolder pictures = runtime.picturesFolder;
        _savingFolder = null;
        _status(SAVING);
        _saving = Task.Run(() =>
        {
            string folder = GrowPhotoFile.folderIn(pictures.Resolve());
            _savingFolder = folder;
            return GrowPhotoFile.saveCopy(source, folder, name);
        });
    }

    private void _openLink()
    {
        if (url.Length == 0) return;
        if (!HttpAddress.IsAllowed(url, out Uri? uri))
        {
            Debug.LogWarning($"GrowShareView: not opening \"{url}\": only http and https links are opened");
            _status(LINK_REFUSED);
            return;
        }
        if (!runtime.urlOpener.Open(uri!.AbsoluteUri)) _status(LINK_FAILED);
    }

    private void _render()
    {
        bool withPicture = imagePath != null;
        if (picture != null) picture.sprite = withPicture ? new Sprite(imagePath!, imagePath!) : null;
        pictureFrame?.SetActive(withPicture);
        saveButton?.SetActive(withPicture);
        card?.SetSize(new Vector2(card.size.X, withPicture ? CARD_HEIGHT : CARD_HEIGHT_NO_PICTURE));
        if (texts != null) texts.anchoredPosition = new Vector2(0f, withPicture ? -560f : -96f);
        if (messageLabel != null) messageLabel.text = message;
        if (linkLabel != null) linkLabel.text = url;
        linkButton?.SetActive(url.Length > 0);
        _status("");
    }

    private void _status(string text)
    {
        if (statusLabel != null) statusLabel.text = text;
    }

    private static void _se(string name) => AudioService.Instance.PlaySe(name, 1f);
}
