using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The puppy's controller in the room: where it starts and in which state, the player's actions turned into
/// behaviour (all dropped, not queued, while the puppy is busy), the area it is kept in while it potters
/// about, and the walk to the park.
/// </summary>
public sealed class PuppyRoomController : PuppyController
{
    public static readonly Vector3 BACK_POSITION = new(0f, 0f, 0.5f);

    public const float GO_OUT_WAIT = 5f;
    public const int SLEEPY_FULLNESS = 51;
    public const string VOICE_MESSAGE = "あなたの声が届きました！";

    public PuppyReactionUIManager? reactionManager;
    public PuppyPlayItemManager? playItemManager;
    public GrowFoodManager? foodManager;

    protected override void Awake()
    {
        base.Awake();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        center.AddObserver(this, GrowEventName.onCreateFood);
        center.AddObserver(this, GrowEventName.onCreatePlayItem);
        center.AddObserver(this, GrowEventName.onGesture);
        center.AddObserver(this, GrowEventName.onMicInput);
    }

    protected override void Start()
    {
        base.Start();
        // The room builds its interface and the food after the puppy: they are looked up once the scene has
        // started, when all are there, and kept.
        reactionManager ??= SceneLookup.require<PuppyReactionUIManager>(this, includeInactive: true);
        playItemManager ??= SceneLookup.require<PuppyPlayItemManager>(this, includeInactive: true);
        foodManager ??= SceneLookup.require<GrowFoodManager>(this, includeInactive: true);
        GrowAreaManager area = areaManager ?? GrowAreaManager.Instance;
        transform.position = area.makeRandomPosition();
        // A well-fed puppy is found asleep on half of the openings.
        bool sleepy = growModel != null && growModel.param.fullness >= SLEEPY_FULLNESS && GameRandom.Range(0, 2) == 0;
        _changeState(sleepy ? new Sleep() : new global::Puppy.Room.Drift());
    }

    protected override void Update()
    {
        base.Update();
        // Busy states may take the puppy out of the area (running to the camera); it is pulled back when they end.
        if (!isBusy) (areaManager ?? GrowAreaManager.Instance).clampPosition(gameObject);
    }

    /// <summary>True while the current state must not be interrupted by the player.</summary>
    public bool isBusy => _state is PrimaryState;

    protected override void _changeState(IState newState)
    {
        if (_state is Sleep sleep) sleep.forceFinish();
        base._changeState(newState);
    }

    /// <summary>The heart meter.</summary>
    public PuppyReactionUIManager? getReactionManager() => reactionManager;

    public override GrowFoodManager? getFoodManager() => foodManager;

    /// <summary>
    /// The toy to fetch: the one thrown last, not whichever a scene search meets first (an older one may lie out
    /// of reach); any toy in the room when the thrown ones are gone; or none.
    /// </summary>
    public GameObject? getPlayItemObject() =>
        playItemManager?.getNewestPlayItem() ?? GameObject.FindObjectOfType<PlayItem>()?.gameObject;

    public override Vector3 getBackPosition() => BACK_POSITION;

    /// <summary>In front of the camera, kept inside the area.</summary>
    public Vector3 getCallPosition()
    {
        Vector3 p = Camera.main != null ? Camera.main.transform.position : Vector3.Zero;
        return (areaManager ?? GrowAreaManager.Instance).clamp(p);
    }

    /// <summary>The park button: the puppy runs around, and the park opens 5 s later whatever happens meanwhile.</summary>
    public void goOut()
    {
        if (isBusy) return;
        _changeState(new GoOut());
        QuobUtilityManager.Instance.wait(GO_OUT_WAIT, () => GrowSceneChanger.load(GrowSceneChanger.PARK));
    }

    [Observes(GrowEventName.onCreateFood)]
    public void onCreateFood()
    {
        if (isBusy) return;
        _changeState(new Eat());
    }

    [Observes(GrowEventName.onCreatePlayItem)]
    public void onCreatePlayItem()
    {
        if (isBusy) return;
        _changeState(new ItemPlay());
    }

    [Observes(GrowEventName.onMicInput)]
    public void onMicInput()
    {
        if (isBusy) return;
        // The microphone keeps posting while the voice lasts; the first accepted one makes the puppy busy.
        GrowTickerManager.simpleMessage(VOICE_MESSAGE);
        DiaryRecord.noteToday(DiaryCount.Call);
        _changeState(new Call());
    }

    [Observes(GrowEventName.onGesture)]
    public void onGesture(Notification n)
    {
        GameObject? o = n.data != null && n.data.TryGetValue(GestureManager.KEY_GAME_OBJECT, out object? v) ? v as GameObject : null;
        if (o == null) return;
        if (o == gameObject && !isBusy)
        {
            AudioService.Instance.PlaySe("call", 1f);
            DiaryRecord.noteToday(DiaryCount.Call);
            _changeState(new Call());
        }
        if ((o.tag == GrowRoomBuilder.FLOOR_TAG || o.tag == GrowAreaManager.SUPPORTER_OBJECT_NAME) && !isBusy)
        {
            // The toy flies toward the touched point; its "onCreatePlayItem" starts the fetch right away.
            AudioService.Instance.PlaySe("ball", 1f);
            Vector3 point = n.data!.TryGetValue(GestureManager.KEY_VECTOR3, out object? at) && at is Vector3 tapped ? tapped : o.transform.position;
            playItemManager?.createPlayItemObject(point);
        }
    }
}
