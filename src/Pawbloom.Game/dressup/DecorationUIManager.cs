using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Screens;

namespace Decoration;

/// <summary>
/// The dress-up menu: a panel that drops in over the room, where the player pages through the whole catalogue one
/// item at a time (buttons or a sideways swipe, wrapping both ways) and puts an owned item on or takes a worn one
/// off. The shown position is kept between openings; opening with a hat on shows that hat.
/// </summary>
public sealed class DecorationUIManager : Component
{
    public const float SHOW_TIME = 0.4f;
    public const float HIDE_TIME = 0.6f;
    public const float HIDDEN_Y = 1000f;
    public const float SLIDE_X = 1000f;
    public const float SLIDE_TIME = 0.3f;
    /// <summary>Squared drag length, in window units (0 to 1 across each axis), that turns a page: about a third of the window.</summary>
    public const float SWIPE_THRESHOLD = 0.1f;

    public const string REMOVE_LABEL = "外す";
    public const string NOT_OWNED_LABEL = "持っていません";
    public const string WEAR_LABEL = "着せ替え";
    /// <summary>An owned item whose model is not in this build: shown, but it cannot be put on.</summary>
    public const string CANNOT_WEAR_LABEL = "まだ着られません";
    public const string EMPTY_MESSAGE = "きせかえアイテムを読みこめませんでした";

    public GameObject? decorationView;
    public GameObject? nextButton;
    public GameObject? prevButton;
    public GameObject? titleLabel;
    public GameObject? itemButton;
    public GameObject? itemImage;

    /// <summary>Shown on the picture's place when the item's picture is missing.</summary>
    public GameObject? placeholder;
    /// <summary>"3 / 12": the shown position in the catalogue.</summary>
    public Text? positionLabel;
    /// <summary>Shown while the item is owned.</summary>
    public GameObject? ownedMark;
    /// <summary>Shown instead of an item when the catalogue holds none.</summary>
    public Text? emptyLabel;

    public DecorationModel? decorationModel;

    public int index;
    public bool is_showing;
    public Vector3 _tapPositionForSwipe;
    public bool _has_taped;

    private Tween? _frameTween;
    private Tween? _slideTween;
    private Vector3 _imageRest;

    public static readonly Vector4 ACTION_FACE = Graphic.Rgb(246, 162, 96);
    public static readonly Vector4 REMOVE_FACE = Graphic.Rgb(150, 176, 206);
    public static readonly Vector4 UNAVAILABLE_FACE = Graphic.Rgb(206, 194, 186);

    protected override void Awake()
    {
        decorationModel = GameObject.FindObjectOfType<DecorationModel>();
    }

    protected override void Update()
    {
        if (is_showing) _swipeCheck();
    }

    /// <summary>A page turn is under way: paging presses are ignored until it ends.</summary>
    public bool isSliding => _slideTween != null;

    public bool isShown => decorationView != null && decorationView.activeSelf;

    private static List<DecorationItemMaster> _list => DecorationItemMasterService.Instance.getDecorationItemMasterList();

    private Transform? _frame => decorationView?.transform.Find("Frame");

    public void show()
    {
        is_showing = true;
        _has_taped = false;
        if (decorationView != null)
        {
            decorationView.SetActive(true);
            // Over the HUD; a dialog already up stays on top.
            decorationView.transform.SetAsLastSibling();
            GameObject? dialog = GameObject.FindObjectOfType<GrowDialogManager>()?.dialogView;
            if (dialog != null && dialog.activeSelf) dialog.transform.SetAsLastSibling();
        }
        Transform? frame = _frame;
        if (frame != null)
        {
            // A drop-in over a lift-out still under way takes over: the lift must not hide the panel when it ends.
            _frameTween?.Kill();
            frame.localPosition = new Vector3(0f, HIDDEN_Y, 0f);
            _frameTween = frame.DOLocalMoveY(0f, SHOW_TIME);
        }
        _endSlide();
        DecorationItemMaster? hat = (decorationModel ??= GameObject.FindObjectOfType<DecorationModel>())?.getHatMaster();
        if (hat != null)
        {
            int at = _list.IndexOf(hat);
            if (at >= 0) index = at;
        }
        _render();
        QuobUtilityManager.Instance.wait(SHOW_TIME, () => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onStartDecorationMenu));
    }

    public void hide()
    {
        is_showing = false;
        _has_taped = false;
        Transform? frame = _frame;
        _frameTween?.Kill();
        if (frame == null)
        {
            decorationView?.SetActive(false);
            return;
        }
        _frameTween = frame.DOLocalMoveY(HIDDEN_Y, HIDE_TIME).SetEase(Ease.InBack).OnComplete(() => decorationView?.SetActive(false));
    }

    public void onClickButton(GameObject button)
    {
        switch (button.name)
        {
            case "NextButton":
                _next();
                break;
            case "PrevButton":
                _prev();
                break;
            case "CloseButton":
                hide();
                break;
        }
    }

    private bool _isUnlock(DecorationItemMaster m) => decorationModel?.hasItem(m.master_id) == true;

    /// <summary>The item shown now, or none when the catalogue is empty.</summary>
    public DecorationItemMaster? shownItem
    {
        get
        {
            List<DecorationItemMaster> list = _list;
            if (list.Count == 0) return null;
            _clampIndex();
            return list[index];
        }
    }

    private void _render()
    {
        DecorationItemMaster? m = shownItem;
        Button? action = itemButton?.GetComponent<Button>();
        action?.onClick.RemoveAllListeners();
        bool empty = m == null;
        if (emptyLabel != null)
        {
            emptyLabel.gameObject.SetActive(empty);
            emptyLabel.text = EMPTY_MESSAGE;
        }
        // With nothing to show there is nothing to page through or put on; only the close button stays.
        foreach (GameObject? part in new[] { itemImage, positionLabel?.gameObject, ownedMark }) part?.SetActive(!empty);
        if (empty || !isSliding) _setPagingParts(!empty);
        if (m == null) return;

        if (titleLabel?.GetComponent<Text>() is { } title) title.text = m.title;
        Sprite? sprite = SpriteFinder.getSprite(m.image_path);
        if (itemImage?.GetComponent<Image>() is { } picture)
        {
            picture.sprite = sprite;
            // A plain image with no picture would draw as a box: the placeholder stands in for it.
            picture.enabled = sprite != null;
        }
        placeholder?.SetActive(sprite == null);
        if (positionLabel != null)
            positionLabel.text = (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + _list.Count.ToString(CultureInfo.InvariantCulture);
        bool owned = _isUnlock(m);
        ownedMark?.SetActive(owned);
        // An item not won yet is shown faded, so the menu reads at a glance as what is still to be found.
        if (itemImage?.GetComponent<Image>() is { } face) face.color = owned ? Vector4.One : new Vector4(1f, 1f, 1f, 0.45f);

        DecorationItemMaster? worn = m.decorationType == DecorationItemMaster.DecorationType.BANDANA
            ? decorationModel?.getBandanaMaster()
            : decorationModel?.getHatMaster();
        if (worn != null && worn.master_id == m.master_id)
        {
            _setAction(REMOVE_LABEL, REMOVE_FACE, true);
            action?.onClick.AddListener(() =>
            {
                decorationModel?.removeItem(m.decorationType);
                hide();
            });
        }
        else if (!owned)
        {
            _setAction(NOT_OWNED_LABEL, UNAVAILABLE_FACE, false);
        }
        else if (!m.canWear)
        {
            _setAction(CANNOT_WEAR_LABEL, UNAVAILABLE_FACE, false);
        }
        else
        {
            _setAction(WEAR_LABEL, ACTION_FACE, true);
            action?.onClick.AddListener(() =>
            {
                decorationModel?.setItemMaster(m);
                hide();
            });
        }
    }

    /// <summary>The label of the action button as shown now.</summary>
    public string actionLabel => itemButton?.transform.Find("Text")?.gameObject.GetComponent<Text>()?.text ?? "";

    private void _setAction(string label, Vector4 face, bool usable)
    {
        if (itemButton == null) return;
        if (itemButton.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } text) text.text = label;
        if (itemButton.GetComponent<Image>() is { } image) image.color = face;
        if (itemButton.GetComponent<Button>() is { } button) button.interactable = usable;
    }

    private void _next() => _page(1);

    private void _prev() => _page(-1);

    private void _clampIndex()
    {
        int count = _list.Count;
        if (index < 0) index = count - 1;
        if (index >= count) index = 0;
    }

    // The old item leaves on the side the finger went and the new one comes in from the other; the labels
    // change while the picture is off screen.
    private void _page(int step)
    {
        if (isSliding || _list.Count == 0) return;
        index += step;
        _clampIndex();
        _setPagingParts(false);
        if (itemImage == null)
        {
            _render();
            _setPagingParts(true);
            return;
        }
        Transform picture = itemImage.transform;
        // Not sliding, so the picture is at rest: its place is where it comes back to.
        _imageRest = picture.localPosition;
        float y = _imageRest.Y;
        _slideTween = picture.DOLocalMoveX(-step * SLIDE_X, SLIDE_TIME).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            picture.localPosition = new Vector3(step * SLIDE_X, y, 0f);
            _render();
            _slideTween = picture.DOLocalMoveX(_imageRest.X, SLIDE_TIME).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                _slideTween = null;
                _setPagingParts(true);
            });
        });
    }

    // A slide cut short (the menu reopened mid-turn) puts the picture back and the parts on again.
    private void _endSlide()
    {
        if (_slideTween == null) return;
        _slideTween.Kill();
        _slideTween = null;
        if (itemImage != null) itemImage.transform.localPosition = _imageRest;
        _setPagingParts(true);
    }

    private void _setPagingParts(bool on)
    {
        foreach (GameObject? part in new[] { nextButton, prevButton, titleLabel, itemButton }) part?.SetActive(on);
    }

    private void _swipeCheck()
    {
        Input input = runtime.input;
        if (input.GetMouseButtonDown(0))
        {
            _has_taped = true;
            _tapPositionForSwipe = _inWindow(input.mousePosition);
        }
        if (!_has_taped) return;
        if (!input.GetMouseButton(0))
        {
            _has_taped = false;
            return;
        }
        Vector3 d = _inWindow(input.mousePosition) - _tapPositionForSwipe;
        if (d.LengthSquared() < SWIPE_THRESHOLD) return;
        _has_taped = false;
        if (d.X < 0f) _next();
        else _prev();
    }

    // Across the whole window, not the camera's letterboxed picture: in a wide window the bars must not make a
    // short drag count as a long one.
    private Vector3 _inWindow(Vector2 screen) =>
        new(screen.X / Math.Max(1, runtime.screenWidth), screen.Y / Math.Max(1, runtime.screenHeight), 0f);
}
