using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Park;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The common part of the puppy's scene controllers: the behaviour state machine, the movement primitives the
/// states walk, run and turn the puppy with, the three effects, the pointer tests on the puppy and the events
/// that end a meal or a play bout. Speeds grow with the puppy's scale; turn speeds do not.
/// </summary>
public abstract class PuppyController : AnimalBaseController
{
    public const float RUN_SPEED = 0.75f;
    public const float WALK_SPEED = 0.15f;

    /// <summary>Squared horizontal distance at which a point counts as reached.</summary>
    public const float ARRIVAL_SQR_DISTANCE = 0.001f;

    /// <summary>The mouth anchor: movement toward a point steers it onto the point; bitten objects hang on it.</summary>
    public GameObject? mousePosition;

    /// <summary>Parent of the three effects.</summary>
    public Transform? particles;

    public GrowModel? growModel;
    public GrowAreaManager? areaManager;
    public GestureManager? gestureManager;
    public PuppyCamera? camera;
    public Animator? animator;

    public ParticleSystem? heartParticleSystem;
    public ParticleSystem? heartBigParticleSystem;
    public ParticleSystem? reactionParticleSystem;

    protected IState? _state;

    protected override void Awake()
    {
        base.Awake();
        // The model builder puts the anchor and the effects on the body; take them from there unless the scene set them.
        PuppyBody? body = GetComponent<PuppyBody>();
        mousePosition ??= body?.mousePosition?.gameObject;
        particles ??= body?.particles;

        growModel = SceneLookup.require<GrowModel>(this);
        // A scene without a floor area (the desktop) keeps its puppy on its own edges.
        areaManager = keepsToArea ? GrowAreaManager.Instance : null;
        gestureManager = GameObject.FindObjectOfType<GestureManager>();
        camera = GameObject.FindObjectOfType<PuppyCamera>();
        animator = GetComponent<Animator>();

        heartParticleSystem = _findEffect(PuppyBody.HEART_PARTICLE_NAME);
        heartBigParticleSystem = _findEffect(PuppyBody.HEART_BIG_PARTICLE_NAME);
        reactionParticleSystem = _findEffect(PuppyBody.REACTION_PARTICLE_NAME);
        heart(false);
        heartBig(false);
        reaction(false);
    }

    /// <summary>Whether the scene has a floor area for the puppy (the room's, the park's lawn).</summary>
    protected virtual bool keepsToArea => true;

    private ParticleSystem? _findEffect(string childName) => particles?.Find(childName)?.gameObject.GetComponent<ParticleSystem>();

    // The scene controller sets the first state. The voice input is built after the puppy: it is looked up once
    // the scene has started, and a scene without one (the park) hears nothing.
    protected override void Start() => micInput ??= GameObject.FindObjectOfType<MicInput>();

    protected override void Update()
    {
        if (_state == null) return;
        IState? next = _state.update(this);
        if (next != null) _changeState(next);
    }

    /// <summary>Makes the state current, enters it, then tells observers; the outgoing state gets no call.</summary>
    protected virtual void _changeState(IState newState)
    {
        _state = newState;
        newState.enter(this);
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeAnimalState);
    }

    public void heart(bool b) => _setEmission(heartParticleSystem, b);

    public void heartBig(bool b) => _setEmission(heartBigParticleSystem, b);

    public void reaction(bool b) => _setEmission(reactionParticleSystem, b);

    private static void _setEmission(ParticleSystem? ps, bool b)
    {
        if (ps != null) ps.enableEmission = b;
    }

    public IState? getAnimalState() => _state;

    public PuppyCamera? getCamera() => camera;

    public GrowAreaManager? getAreaManager() => areaManager;

    public GrowModel? getGrowModel() => growModel;

    public Animator? getAnimator() => animator;

    /// <summary>Fires an animation trigger on the puppy's animator.</summary>
    public void setTrigger(string name) => animator?.SetTrigger(name);

    /// <summary>True only in the frame in which the primary pointer went down on the puppy.</summary>
    public bool hasTaped() => runtime.input.GetMouseButtonDown(0) && _isPointerOnPuppy();

    /// <summary>True in every frame in which the primary pointer is held on the puppy: stroking.</summary>
    public bool hasOnMouse() => runtime.input.GetMouseButton(0) && _isPointerOnPuppy();

    private bool _isPointerOnPuppy()
    {
        // A press that belongs to the interface never reaches the puppy behind it.
        if (runtime.ui.pressStartedOverUI || runtime.ui.pointerOverUI) return false;
        Camera? cam = Camera.main;
        if (cam == null) return false;
        Vector2 p = runtime.input.mousePosition;
        // The bars beside a letterboxed view show no puppy to touch.
        if (!cam.IsScreenPointInViewport(new Vector3(p, 0f))) return false;
        if (!Physics.Raycast(cam.ScreenPointToRay(new Vector3(p, 0f)), out RaycastHit hit)) return false;
        return hit.gameObject == gameObject;
    }

    /// <summary>The scene's voice input, looked up once the scene has started; none in a scene without one.</summary>
    public MicInput? micInput;

    /// <summary>True in every frame in which the voice input hears a loud sound.</summary>
    public bool hasMicInput() => micInput != null && !micInput.isDestroyed && micInput.hasMicInput();

    /// <summary>The scene's bowls, for a meal; none where the puppy cannot be fed.</summary>
    public virtual GrowFoodManager? getFoodManager() => null;

    /// <summary>Where the busy states run back to as they end: the middle of the room unless the scene says otherwise.</summary>
    public virtual Vector3 getBackPosition() => PuppyRoomController.BACK_POSITION;

    /// <summary>What the puppy does once a meal is over and the bowl is gone.</summary>
    public virtual IState afterMeal() => new global::Puppy.Room.Drift();

    public void eatFood() => growModel?.attachFullness(100f);

    public void finishEat() => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onFinishEat);

    public void finishPlay() => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onFinishPlay);

    /// <summary>A point a little beyond the target, so the mouth, not the nose, ends on food and toys.</summary>
    public Vector3 convertTargetPositionFromCenter(Vector3 targetPosition) =>
        targetPosition + (_getMousePosition() - transform.position) * 0.2f;

    /// <summary>Holds the object in the mouth: it hangs on the anchor and no longer falls or collides by itself.</summary>
    public void biteObject(GameObject o)
    {
        if (mousePosition == null) return;
        o.transform.SetParent(mousePosition.transform, false);
        o.transform.localPosition = Vector3.Zero;
        Rigidbody? rb = o.GetComponent<Rigidbody>();
        if (rb != null) rb.isKinematic = true;
    }

    /// <summary>Lets go of the object where it is, so it drops.</summary>
    public void releaseObject(GameObject o)
    {
        o.transform.SetParent(null, true);
        Rigidbody? rb = o.GetComponent<Rigidbody>();
        if (rb != null) rb.isKinematic = false;
    }

    public bool runTo(Vector3 targetPosition, bool is_rotate_fast)
    {
        if (!_directionTo(targetPosition, out Vector3 direction)) return false;
        float speed = _makeMoveSpeed(true);
        if (is_rotate_fast)
        {
            _moveBaseForce(direction, speed);
            _lookAtBase(direction, 360f);
        }
        else
        {
            _moveBase(direction, speed);
            _lookAtBase(direction, 48f);
        }
        return true;
    }

    public bool walkTo(Vector3 targetPosition, bool is_rotate_fast)
    {
        if (!_directionTo(targetPosition, out Vector3 direction)) return false;
        _moveBase(direction, _makeMoveSpeed(false));
        _lookAtBase(direction, is_rotate_fast ? 180f : 60f);
        return true;
    }

    public bool runBy(Vector3 direction, bool is_rotate_fast)
    {
        direction.Y = 0f;
        float speed = _makeMoveSpeed(true);
        bool moved = is_rotate_fast ? _moveBaseForce(direction, speed) : _moveBase(direction, speed);
        bool turned = _lookAtBase(direction, is_rotate_fast ? 360f : 180f);
        return moved || turned;
    }

    public bool walkBy(Vector3 direction, bool is_rotate_fast)
    {
        direction.Y = 0f;
        bool moved = _moveBase(direction, _makeMoveSpeed(false));
        bool turned = _lookAtBase(direction, 60f);
        return moved || turned;
    }

    /// <summary>Whether the player is steering with the park's stick (<see cref="JoystickWrapper"/>).</summary>
    public bool hasStick() => JoystickWrapper.hasInput();

    /// <summary>The stick's direction on the ground, relative to the main camera, unit length; zero without input.</summary>
    public Vector3 getStickDirection() =>
        JoystickWrapper.toGround(new Vector2(JoystickWrapper.GetAxisRaw(JoystickWrapper.HORIZONTAL), JoystickWrapper.GetAxisRaw(JoystickWrapper.VERTICAL)), Camera.main?.transform);

    public bool lookTo(Vector3 direction) => _lookAtBase(direction, 48f);

    // Heights are ignored: a target above or below the mouth counts as reached when it is close on the floor.
    private bool _directionTo(Vector3 targetPosition, out Vector3 direction)
    {
        direction = targetPosition - _getMousePosition();
        direction.Y = 0f;
        if (direction.LengthSquared() <= ARRIVAL_SQR_DISTANCE) return false;
        direction = Vector3.Normalize(direction);
        return true;
    }

    protected Vector3 _getMousePosition() => mousePosition != null ? mousePosition.transform.position : transform.position;

    protected float _makeMoveSpeed(bool is_fast) => (is_fast ? RUN_SPEED : WALK_SPEED) * transform.localScale.X;
}
