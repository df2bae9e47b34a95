using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Park;

/// <summary>
/// The park's buttons: home to the room, and the ball, which throws the park's ball for the puppy to fetch.
/// Both, and the on-screen stick, are withdrawn while the fetch runs.
/// </summary>
public sealed class PuppyParkUIManager : Component
{
    public const string HOME_BUTTON = "HomeButton";
    public const string BALL_BUTTON = "BallButton";

    public Button? homeButton;
    public Button? ballButton;
    public GameObject? joyStick;
    public GrowModel? growModel;
    public PuppyParkController? puppyController;

    /// <summary>Set by the first press of the home button: further presses while the room loads are dropped.</summary>
    public bool isLoadingRoom { get; private set; }

    protected override void Awake()
    {
        growModel = SceneLookup.require<GrowModel>(this);
        puppyController = SceneLookup.require<PuppyParkController>(this);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeGrowModel);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeAnimalState);
    }

    /// <summary>Wires a button's clicks to <see cref="onClickButton"/>.</summary>
    public void bind(Button button) => button.onClick.AddListener(() => onClickButton(button));

    public void onClickButton(Button button)
    {
        switch (button.gameObject.name)
        {
            case HOME_BUTTON:
                if (isLoadingRoom) return;
                isLoadingRoom = true;
                AudioService.Instance.PlaySe("DM-CGS-21", 1f);
                GrowSceneChanger.load("room");
                break;
            case BALL_BUTTON:
                if (isLoadingRoom || puppyController == null || puppyController.getAnimalState() is BallPlay) return;
                AudioService.Instance.PlaySe("ball", 1f);
                ParkBall.throwAhead(puppyController);
                puppyController.test();
                // The fetch starts unannounced: withdraw the buttons now, not at the model's next recomputation.
                _renderButtons();
                break;
        }
    }

    [Observes(GrowEventName.onChangeGrowModel)]
    public void onChangeGrowModel() => _renderButtons();

    [Observes(GrowEventName.onChangeAnimalState)]
    public void onChangeAnimalState() => _renderButtons();

    private void _renderButtons()
    {
        string name = puppyController?.getAnimalState()?.GetType().Name ?? "";
        bool b = name == nameof(BallPlay);
        if (homeButton != null) homeButton.interactable = !b;
        if (ballButton != null) ballButton.interactable = !b;
        if (joyStick != null && joyStick.activeSelf == b) joyStick.SetActive(!b);
    }
}
