using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.Game.Screens;

/// <summary>
/// Day 365 in the room: a banner, a message and the year's weight curve over the grown puppy, and
/// a photo of the moment taken into the album once the card has come in. Closed by a tap anywhere or Esc, once the
/// photo is done, so the photo never catches the celebration half gone.
/// </summary>
public sealed class GrowYearView : Component
{
    public const string HEADING = "365日目 おめでとう！";
    public const string MESSAGE = "{0}は 1年で {1}gに なりました";
    public const string THANKS = "いっしょに すごした 1年、ありがとう！";
    public const string CURVE_CAPTION = "1年の たいじゅう";
    public const string PHOTO_SAVED = "きょうの しゃしんを アルバムに のこしました";
    public const string PHOTO_FAILED = "きょうの しゃしんを のこせませんでした";
    public const string CLOSE_HINT = "タップで とじる";

    public const float SHOW_TIME = 0.6f;
    public const float HIDE_TIME = 0.4f;
    /// <summary>The band and the strip drop in from above the screen.</summary>
    public const float HIDDEN_Y = 1300f;

    /// <summary>Seconds from the start of the slide-in to the photo: the card has settled by then.</summary>
    public const float PHOTO_DELAY = 1.2f;

    public GameObject? yearView;
    public Transform? frame;
    public Text? messageLabel;
    public Text? statusLabel;
    public RectTransform? curveHolder;
    public Button? closeButton;
    public GameObject? closeHint;

    /// <summary>The room's HUD: not drawn (nor pressed) while the celebration is up, back when it has gone.</summary>
    public Canvas? hud;

    /// <summary>Puts the year's weight curve into the holder, sized to it; none leaves the holder empty.</summary>
    public Action<RectTransform, DiaryBook>? drawCurve;

    private Tween? _slide;
    private float _photoIn = -1f;
    private bool _photoRequested;
    private Task<(string? saved, string? error)>? _saving;

    public bool isShown => yearView != null && yearView.activeSelf;

    /// <summary>True while the photo is being copied into the album off the frame thread (its result is shown in the frame after).</summary>
    public bool isSaving => _saving is { IsCompleted: false };

    /// <summary>True once the photo of the day is in the album or known to have failed; the view can be closed from then on.</summary>
    public bool photoDone { get; private set; }

    /// <summary>Where the photo of the day went, once it is saved.</summary>
    public string? photoPath { get; private set; }

    public static string message(string name, float weight) =>
        string.Format(CultureInfo.InvariantCulture, MESSAGE, name, weight.ToString("F2", CultureInfo.InvariantCulture));

    public void show(DiaryBook book)
    {
        if (yearView == null) return;
        GrowModel.Param? param = GameObject.FindObjectOfType<GrowModel>()?.param;
        if (messageLabel != null) messageLabel.text = message(param?.name ?? GrowDefine.DEFAULT_NAME, param?.size ?? GrowDefine.SIZE_MAX);
        if (statusLabel != null) statusLabel.text = "";
        if (curveHolder != null)
        {
            foreach (Transform child in curveHolder.transform.children.ToList()) GameObject.Destroy(child.gameObject);
            drawCurve?.Invoke(curveHolder, book);
        }
        photoDone = false;
        photoPath = null;
        _photoRequested = false;
        _photoIn = PHOTO_DELAY;
        _closable(false);
        yearView.SetActive(true);
        yearView.transform.SetAsLastSibling();
        if (hud != null) hud.enabled = false;
        if (frame != null)
        {
            _slide?.Kill();
            frame.localPosition = new Vector3(0f, HIDDEN_Y, 0f);
            _slide = frame.DOLocalMoveY(0f, SHOW_TIME).SetEase(Ease.OutBack);
        }
        Debug.Log("GrowYearView: day 365 is celebrated.");
    }

    public void hide()
    {
        if (!isShown || !photoDone) return;
        _closable(false);
        AudioService.Instance.PlaySe(GrowShareView.CLOSE_SOUND, 1f);
        if (hud != null) hud.enabled = true;
        if (frame == null)
        {
            yearView?.SetActive(false);
            return;
        }
        _slide?.Kill();
        _slide = frame.DOLocalMoveY(HIDDEN_Y, HIDE_TIME).SetEase(Ease.InBack).OnComplete(() => yearView?.SetActive(false));
    }

    // A scene left with the celebration up takes its HUD along; nothing to give back then.
    protected override void OnDestroy()
    {
        if (hud != null && !hud.isDestroyed) hud.enabled = true;
    }

    protected override void Update()
    {
        if (!isShown) return;
        if (!_photoRequested && _photoIn >= 0f)
        {
            _photoIn -= Time.deltaTime;
            if (_photoIn <= 0f) _takePhoto();
        }
        if (_saving is not { IsCompleted: true } done) return;
        _saving = null;
        (string? saved, string? error) = done.IsCompletedSuccessfully ? done.Result : (null, done.Exception?.GetBaseException().Message);
        if (saved != null)
        {
            photoPath = saved;
            Debug.Log($"GrowYearView: the photo of day 365 is saved to {saved}");
        }
        else
        {
            Debug.LogWarning($"GrowYearView: the photo of day 365 could not be saved ({error})");
        }
        _photoFinished(saved != null);
    }

    private void _takePhoto()
    {
        _photoRequested = true;
        GrowModel.Param? param = GameObject.FindObjectOfType<GrowModel>()?.param;
        string name = GrowPhotoFile.baseName(DateUtil.getNow(), param?.days ?? 0, param?.size ?? 0f);
        IPicturesFolder pictures = runtime.picturesFolder;
        Quob.ScreenShotService.Instance.Take(path =>
        {
            if (path == null)
            {
                Debug.LogWarning("GrowYearView: the photo of day 365 could not be taken");
                _photoFinished(false);
                return;
            }
            // Into the album as the share panel saves a photo; asking where pictures go may start a program.
            _saving = Task.Run(() => GrowPhotoFile.saveCopy(path, GrowPhotoFile.folderIn(pictures.Resolve()), name));
        });
    }

    private void _photoFinished(bool saved)
    {
        photoDone = true;
        if (statusLabel != null) statusLabel.text = saved ? PHOTO_SAVED : PHOTO_FAILED;
        _closable(true);
    }

    private void _closable(bool on)
    {
        if (closeButton != null) closeButton.interactable = on;
        closeHint?.SetActive(on);
    }
}
