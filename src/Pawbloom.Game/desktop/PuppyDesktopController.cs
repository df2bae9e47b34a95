using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Desktop;

/// <summary>
/// The puppy's controller out on the desktop. It owns where the puppy is, in screen pixels (its feet), and what it
/// stands on; every frame it turns the player's presses into behaviour, runs the states, puts the model where the
/// feet are, and asks for the figure's small window around the puppy (with room for the heart meter, the bubbles and
/// the menu), kept inside the work area of the monitor it is on, with the camera set so the puppy shows in its place.
/// No physics: the puppy walks along edges and falls by gravity from one edge to the next.
/// </summary>
public sealed class PuppyDesktopController : PuppyController
{
    /// <summary>Screen pixels per world metre: a grown puppy stands about 170 pixels tall, a new one about 100.</summary>
    public const float PIXELS_PER_METRE = 380f;

    /// <summary>A narrow view, so the side-on puppy shows almost without perspective.</summary>
    public const float FIELD_OF_VIEW = 6f;

    /// <summary>The puppy's box at scale 1, metres (the pointer box of the model).</summary>
    public const float BODY_HEIGHT = 0.54f * PuppyModelBuilder.MODEL_SCALE;
    public const float BODY_LENGTH = 0.6f * PuppyModelBuilder.MODEL_SCALE;

    // The window around the puppy, pixels.
    public const float FOOT_MARGIN = 10f;
    public const float SIDE_MARGIN = 36f;
    public const float TOP_ROOM = 72f;
    public const float MIN_WIDTH = 200f;
    public const float MENU_WIDTH = 240f;
    public const float MENU_HEIGHT = 168f;

    /// <summary>How near the pointer must come (pixels from the puppy's middle) for it to look.</summary>
    public const float NEAR_POINTER = 200f;

    /// <summary>A press that moves this far (pixels) picks the puppy up.</summary>
    public const float DRAG_DISTANCE = 8f;

    /// <summary>A press let go within this time, unmoved, is a tap.</summary>
    public const float TAP_TIME = 0.35f;

    /// <summary>A press held this long, unmoved, opens the menu (unless the puppy is being stroked).</summary>
    public const float LONG_PRESS_TIME = 0.8f;

    public const float GRAVITY = 2400f;
    public const float MAX_FALL_SPEED = 2200f;

    /// <summary>From half fullness down the puppy walks at this share of its speed.</summary>
    public const float HUNGRY_SPEED = 0.6f;

    public const float TURN_SPEED = 400f;

    /// <summary>A floor far below every screen, for a puppy in the air.</summary>
    public const float NO_SHADOW_Y = -100000f;

    /// <summary>Facing while walking: three quarters to the side, a little toward the player.</summary>
    public const float SIDE_YAW = 115f;
    public const float PLAYER_YAW = 180f;

    /// <summary>Where the feet are, screen pixels, y down.</summary>
    public Vector2 feet;

    /// <summary>The edge the puppy stands on while <see cref="onSurface"/>.</summary>
    public DesktopSurface surface;

    public bool onSurface;

    /// <summary>+1 walking to the right, -1 to the left.</summary>
    public int facing = 1;

    /// <summary>A yaw the states ask for instead of the walking side (looking at the player); null for the side.</summary>
    public float? lookYaw;

    /// <summary>Falling speed, pixels a second, down.</summary>
    public float fallSpeed;

    public IDesktopScreen screen = new StandInDesktopScreen();
    public PuppyDesktopUIManager? ui;
    public PuppyReactionUIManager? reactionManager;
    public GrowFoodManager? foodManager;
    public PuppyMotion? motion;

    /// <summary>The work area the puppy is on.</summary>
    public ScreenRect area { get; private set; }

    /// <summary>The figure's window asked for in the last frame.</summary>
    public ScreenRect window { get; private set; }

    private bool _placed;
    private float _yaw = SIDE_YAW;

    private bool _pressing;
    private bool _dragged;
    private bool _longPressed;
    private float _pressTime;
    private Vector2 _pressStart;

    private Vector3 _lastPosition;
    private Quaternion _lastRotation;
    private ScreenRect _lastWindow;
    private bool _changedSinceDrawn = true;

    /// <summary>Nothing on the figure moved in the last frame: the host may keep the last picture.</summary>
    public bool isStill { get; private set; }

    /// <summary>Something moved since the host last said it drew (<see cref="markDrawn"/>).</summary>
    public bool needsDrawing => _changedSinceDrawn;

    /// <summary>Said by the host after it drew the figure.</summary>
    public void markDrawn() => _changedSinceDrawn = false;

    protected override bool keepsToArea => false;

    protected override void Awake()
    {
        base.Awake();
        motion = GetComponent<PuppyMotion>();
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onCreateFood);
    }

    protected override void Start()
    {
        base.Start();
        if (runtime.desktopScreen is IDesktopScreen s) screen = s;
        else Debug.LogWarning("PuppyDesktopController: the host reports no desktop; the puppy walks on a stand-in screen.");
        ui ??= SceneLookup.require<PuppyDesktopUIManager>(this, includeInactive: true);
        reactionManager ??= SceneLookup.require<PuppyReactionUIManager>(this, includeInactive: true);
        foodManager ??= SceneLookup.require<GrowFoodManager>(this, includeInactive: true);

        // It steps out at the bottom of the monitor under the pointer (or the first), a quarter in from the right.
        ScreenRect a = DesktopGround.areaFor(screen.workAreas, screen.pointer ?? Vector2.Zero);
        area = a;
        surface = DesktopGround.bottomOf(a);
        feet = new Vector2(a.x + a.width * 0.75f, surface.y);
        onSurface = true;
        facing = -1;
        _yaw = -SIDE_YAW;
        // The first state is set directly: nothing is announced for it.
        _state = new global::Puppy.Desktop.Stroll();
        _state.enter(this);
        _apply();
    }

    protected override void Update()
    {
        _keepOnScreen();
        _handlePointer();
        base.Update();
        _apply();
    }

    protected override void LateUpdate()
    {
        bool moved = motion == null || motion.posedLastFrame
            || transform.position != _lastPosition || transform.rotation != _lastRotation || window != _lastWindow
            || (ui?.changedThisFrame ?? false) || _effectsShowing() || (reactionManager?.reactionView?.activeInHierarchy ?? false);
        _lastPosition = transform.position;
        _lastRotation = transform.rotation;
        _lastWindow = window;
        isStill = !moved;
        if (moved) _changedSinceDrawn = true;
    }

    protected override void OnDestroy()
    {
        // The interface's picture size belongs to this scene only.
        runtime.ui.referenceSize = new Vector2(Pawbloom.Platform.UI.Canvas.REFERENCE_WIDTH, Pawbloom.Platform.UI.Canvas.REFERENCE_HEIGHT);
    }

    private bool _effectsShowing() =>
        (heartParticleSystem?.particleCount ?? 0) > 0 || (heartBigParticleSystem?.particleCount ?? 0) > 0 || (reactionParticleSystem?.particleCount ?? 0) > 0;

    // ---- sizes ----

    public float scale => transform.localScale.X;

    /// <summary>The puppy's height on screen, pixels.</summary>
    public float heightPx => BODY_HEIGHT * scale * PIXELS_PER_METRE;

    /// <summary>The puppy's length on screen, pixels.</summary>
    public float lengthPx => BODY_LENGTH * scale * PIXELS_PER_METRE;

    /// <summary>The middle of the puppy on screen.</summary>
    public Vector2 middle => feet - new Vector2(0f, heightPx / 2f);

    /// <summary>From half fullness down the puppy is hungry: it walks slower, rests more and shows the bowl bubble.</summary>
    public bool isHungry => growModel != null && growModel.param.fullness <= GrowHungerForecast.HUNGRY;

    /// <summary>Walking speed on screen, pixels a second: the room's walk at this size, slower when hungry.</summary>
    public float walkSpeedPx => _makeMoveSpeed(false) * PIXELS_PER_METRE * (isHungry ? HUNGRY_SPEED : 1f);

    // ---- what the states use ----

    /// <summary>The pointer on the screen: the desktop's report, else the window's own pointer.</summary>
    public Vector2? pointerOnScreen()
    {
        if (screen.pointer is Vector2 p) return p;
        if (!runtime.input.GetMouseButton(0) && !_pressing) return null;
        ScreenRect w = screen.figureWindow;
        Vector2 m = runtime.input.mousePosition;
        return new Vector2(w.x + m.X, w.y + (w.height - m.Y));
    }

    /// <summary>Whether the pointer is within <see cref="NEAR_POINTER"/> of the puppy.</summary>
    public bool isPointerNear() => pointerOnScreen() is Vector2 p && Vector2.Distance(p, middle) <= NEAR_POINTER;

    /// <summary>The yaw that looks at the pointer's side (toward the player, turned a little to it).</summary>
    public float yawTowardPointer()
    {
        if (pointerOnScreen() is not Vector2 p) return PLAYER_YAW;
        float dx = p.X - feet.X;
        return PLAYER_YAW - Math.Clamp(dx / NEAR_POINTER, -1f, 1f) * 45f;
    }

    /// <summary>
    /// One frame of walking along the edge. Returns false when the walk cannot go on: at a window's end the puppy has
    /// stepped off (falling has begun); at the work area's side it turns and walks on.
    /// </summary>
    public bool walk()
    {
        float step = walkSpeedPx * Time.deltaTime * facing;
        float half = lengthPx / 2f;
        float x = feet.X + step;
        if (surface.isWindow)
        {
            if (x < surface.left || x > surface.right)
            {
                feet.X = x;
                beginFall();
                return false;
            }
        }
        float left = area.x + half, right = area.x + area.width - half;
        // A work area narrower than the puppy: it stands in the middle and only turns.
        if (right < left) left = right = area.x + area.width / 2f;
        if (x <= left || x >= right)
        {
            x = Math.Clamp(x, left, right);
            facing = x <= left ? 1 : -1;
        }
        feet.X = x;
        return true;
    }

    /// <summary>Leaves the edge: gravity takes the puppy to the edge below.</summary>
    public void beginFall()
    {
        onSurface = false;
        fallSpeed = 0f;
    }

    /// <summary>One frame of falling; true in the frame the puppy lands.</summary>
    public bool fall()
    {
        keepInArea();
        fallSpeed = MathF.Min(MAX_FALL_SPEED, fallSpeed + GRAVITY * Time.deltaTime);
        DesktopSurface below = DesktopGround.surfaceBelow(screen.windows, area, feet);
        float y = feet.Y + fallSpeed * Time.deltaTime;
        if (y < below.y)
        {
            feet.Y = y;
            return false;
        }
        land(below);
        return true;
    }

    /// <summary>Stands the puppy on <paramref name="s"/>.</summary>
    public void land(DesktopSurface s)
    {
        feet.Y = s.y;
        surface = s;
        onSurface = true;
        fallSpeed = 0f;
    }

    /// <summary>Held by the pointer: the puppy hangs by its back just under it.</summary>
    public void dangleFrom(Vector2 p)
    {
        onSurface = false;
        feet = p + new Vector2(0f, heightPx * 0.85f);
    }

    // ---- the player's presses ----

    private bool _pointerOnPuppy()
    {
        if (runtime.ui.pointerOverUI) return false;
        Camera? cam = Camera.main;
        if (cam == null) return false;
        Vector2 m = runtime.input.mousePosition;
        if (!Physics.Raycast(cam.ScreenPointToRay(new Vector3(m, 0f)), out RaycastHit hit)) return false;
        return hit.gameObject == gameObject;
    }

    private void _handlePointer()
    {
        Input input = runtime.input;
        if (input.GetMouseButtonDown(1) && _pointerOnPuppy())
        {
            ui?.toggleMenu();
            _stayForMenu();
            return;
        }
        if (hasTaped())
        {
            _pressing = true;
            _dragged = false;
            _longPressed = false;
            _pressTime = 0f;
            _pressStart = pointerOnScreen() ?? feet;
        }
        if (!_pressing) return;
        if (!input.GetMouseButton(0))
        {
            _pressing = false;
            if (_dragged && _state is global::Puppy.Desktop.Dangle) _changeState(new global::Puppy.Desktop.Fall());
            else if (!_dragged && !_longPressed && _pressTime < TAP_TIME) _onTap();
            return;
        }
        _pressTime += Time.deltaTime;
        Vector2 p = pointerOnScreen() ?? _pressStart;
        if (!_dragged && Vector2.Distance(p, _pressStart) > DRAG_DISTANCE && _state is not PrimaryState)
        {
            _dragged = true;
            ui?.closeMenu();
            _changeState(new global::Puppy.Desktop.Dangle());
            return;
        }
        if (!_dragged && !_longPressed && _pressTime >= LONG_PRESS_TIME && _state is not global::Puppy.Desktop.Called && _state is not PrimaryState)
        {
            _longPressed = true;
            ui?.openMenu();
            _stayForMenu();
        }
    }

    // The menu's buttons must not walk away from the pointer: a puppy on its way sits down while the menu is open.
    private void _stayForMenu()
    {
        if (ui?.isMenuOpen != true) return;
        if (_state is global::Puppy.Desktop.Stroll or global::Puppy.Desktop.Watch or global::Puppy.Desktop.Sniff)
            _changeState(new global::Puppy.Desktop.Sit());
    }

    private void _onTap()
    {
        if (ui?.isMenuOpen == true)
        {
            ui.closeMenu();
            return;
        }
        if (_state is PrimaryState || _state is global::Puppy.Desktop.Called || !onSurface) return;
        AudioService.Instance.PlaySe("call", 1f);
        DiaryRecord.noteToday(DiaryCount.Call);
        _changeState(new global::Puppy.Desktop.Called());
    }

    /// <summary>Starts <paramref name="state"/> at once, as a script or a check wants the puppy (napping, sitting).</summary>
    public void enterState(IState state) => _changeState(state);

    /// <summary>The menu's meal: the bowl is put down as in the room; its "onCreateFood" starts the eating.</summary>
    public bool serveMeal()
    {
        if (_state is PrimaryState || !onSurface || foodManager == null) return false;
        foodManager.createFood(gameObject);
        return true;
    }

    [Observes(GrowEventName.onCreateFood)]
    public void onCreateFood()
    {
        if (_state is PrimaryState || foodManager?.getFood() is not GameObject bowl) return;
        // Under the mouth, on the edge: the meal's run to the bowl is over before it starts.
        Vector3 mouth = _getMousePosition();
        Vector3 at = mouth - (mouth - transform.position) * 0.2f;
        bowl.transform.position = new Vector3(at.X, transform.position.Y, at.Z);
        lookYaw = null;
        _changeState(new Eat());
    }

    public override GrowFoodManager? getFoodManager() => foodManager;

    /// <summary>Whatever a state switched on for itself is switched off as it is replaced: the held pose, the gaze, the meter.</summary>
    protected override void _changeState(IState newState)
    {
        if (motion != null) motion.holdInterval = 0f;
        lookYaw = null;
        if (_state is global::Puppy.Desktop.Called called) called.close(this);
        base._changeState(newState);
    }

    /// <summary>On the desktop the busy states end where the puppy is.</summary>
    public override Vector3 getBackPosition() => _getMousePosition();

    public override IState afterMeal() => new global::Puppy.Desktop.Stroll();

    // ---- the screen ----

    // A monitor unplugged or a work area changed: the puppy is put back on a visible edge. An edge that no longer
    // holds it (the window moved away or closed, the panel grew) lets it fall.
    private void _keepOnScreen()
    {
        if (_state is global::Puppy.Desktop.Dangle) return;
        if (keepInArea())
        {
            _toFall();
            return;
        }
        ScreenRect a = area;
        if (!onSurface) return;
        bool holds = surface.isWindow
            ? DesktopGround.stillHolds(screen.windows, surface, feet.X) && surface.y > a.y && surface.y < a.y + a.height
            : MathF.Abs(feet.Y - DesktopGround.bottomOf(a).y) < 0.5f;
        if (!holds) _toFall();
        else if (!surface.isWindow) surface = DesktopGround.bottomOf(a);
    }

    /// <summary>
    /// Finds the work area for where the puppy is; a puppy outside it (dropped off every monitor, its monitor gone) is
    /// moved in, onto the monitor nearest to it. True when it had to be moved.
    /// </summary>
    public bool keepInArea()
    {
        area = DesktopGround.areaFor(screen.workAreas, feet);
        if (DesktopGround.contains(area, feet)) return false;
        feet = DesktopGround.clampInto(area, feet, lengthPx / 2f);
        return true;
    }

    private void _toFall()
    {
        if (_state is Eat)
        {
            // The meal is cut short: the bowl stays behind no longer.
            foodManager?.removeFood();
            heart(false);
            reaction(false);
        }
        beginFall();
        _changeState(new global::Puppy.Desktop.Fall());
    }

    // The model where the feet are, turned toward where it faces; the window around it and the camera on it.
    private void _apply()
    {
        transform.position = new Vector3(feet.X / PIXELS_PER_METRE, -feet.Y / PIXELS_PER_METRE, 0f);
        // The blob shadow lies on the edge the puppy stands on; carried or falling it casts none in view.
        runtime.renderSettings.shadowFloorY = onSurface ? transform.position.Y : NO_SHADOW_Y;
        float target = lookYaw ?? (facing > 0 ? SIDE_YAW : -SIDE_YAW);
        float delta = ((target - _yaw) % 360f + 540f) % 360f - 180f;
        float turn = TURN_SPEED * Time.deltaTime;
        _yaw = MathF.Abs(delta) <= turn ? target : _yaw + MathF.Sign(delta) * turn;
        transform.rotation = MathUtil.Euler(0f, _yaw, 0f);

        ScreenRect w = figureRect();
        if (!_placed || w != window)
        {
            _placed = true;
            window = w;
            screen.placeFigure(w);
        }
        _aimCamera(w);
        runtime.ui.referenceSize = new Vector2(w.width, w.height);
        ui?.layout(this, w);
    }

    /// <summary>The figure's window for the puppy as it is now, inside the work area.</summary>
    public ScreenRect figureRect()
    {
        bool menu = ui?.isMenuOpen == true;
        float width = MathF.Max(MIN_WIDTH, lengthPx + 2f * SIDE_MARGIN);
        float height = heightPx + TOP_ROOM + FOOT_MARGIN;
        if (menu)
        {
            width = MathF.Max(width, MENU_WIDTH + 20f);
            height += MENU_HEIGHT;
        }
        else if (ui?.tickerBubbleSize is { Y: > 0f } say)
        {
            // A message's bubble over the head, whole: as many lines as it takes.
            width = MathF.Max(width, say.X + 20f);
            height = MathF.Max(height, heightPx + PuppyDesktopUIManager.ABOVE_HEAD + say.Y + 4f + FOOT_MARGIN);
        }
        ScreenRect a = area;
        int w = Math.Min((int)MathF.Ceiling(width), a.width);
        int h = Math.Min((int)MathF.Ceiling(height), a.height);
        int x = (int)MathF.Round(feet.X - w / 2f);
        int y = (int)MathF.Round(feet.Y + FOOT_MARGIN - h);
        x = Math.Clamp(x, a.x, a.x + a.width - w);
        y = Math.Clamp(y, a.y, a.y + a.height - h);
        return new ScreenRect(x, y, w, h);
    }

    // Looking straight along +z at the window's middle, from as far as makes the window's height its picture's.
    private void _aimCamera(ScreenRect w)
    {
        Camera? cam = Camera.main;
        if (cam == null) return;
        float centreX = (w.x + w.width / 2f) / PIXELS_PER_METRE;
        float centreY = -(w.y + w.height / 2f) / PIXELS_PER_METRE;
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float distance = w.height / PIXELS_PER_METRE / (2f * tan);
        cam.transform.position = new Vector3(centreX, centreY, -distance);
        cam.transform.rotation = Quaternion.Identity;
    }
}
