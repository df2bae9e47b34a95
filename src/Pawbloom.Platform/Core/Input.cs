using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>
/// The primary pointer and the named axes, as the host saw them for the current frame. The host sets the
/// state before stepping; "went down" lasts exactly one frame.
/// </summary>
public sealed class Input
{
    private bool _held;
    private bool _down;
    private bool _up;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    /// <summary>Pointer position in screen pixels, origin bottom-left like the engine's.</summary>
    public Vector2 mousePosition { get; private set; }

    public bool anyKeyDown { get; private set; }

    /// <summary>The wheel's turn this frame in notches; y above zero is away from the user (up the page).</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Called by the host once per frame, before <see cref="Runtime.Step"/>.</summary>
    public void SetPointer(bool held, Vector2 position) => SetPointer(held, position, false, false);

    /// <summary>
    /// As above, with the presses and releases the host saw since the last frame, so that a click shorter
    /// than a frame still goes down in one frame and comes up in the next.
    /// </summary>
    public void SetPointer(bool held, Vector2 position, bool pressedSinceLastFrame, bool releasedSinceLastFrame)
    {
        mousePosition = position;
        // A press held back a frame (below) is seen now, with whatever came after it.
        pressedSinceLastFrame |= _deferredPress;
        releasedSinceLastFrame |= _deferredRelease;
        _deferredPress = _deferredRelease = false;
        if (_up && pressedSinceLastFrame && !_held)
        {
            // The last frame's short click still has to come up in this frame: the new press waits for the
            // next one, so that two quick clicks are two clicks.
            _deferredPress = true;
            _deferredRelease = releasedSinceLastFrame && !held;
            return;
        }
        if ((held && !_held) || pressedSinceLastFrame) _down = true;
        if ((!held && _held) || (releasedSinceLastFrame && !held)) _up = true;
        // A click that came and went between two frames: down now, up next frame.
        _pendingUp = pressedSinceLastFrame && releasedSinceLastFrame && !held;
        _held = held || _pendingUp;
        if (_pendingUp) _up = false;
    }

    private bool _deferredPress;
    private bool _deferredRelease;

    private bool _pendingUp;

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    public void SetAnyKeyDown(bool down) => anyKeyDown = down;

    private readonly HashSet<KeyCode> _keysDown = new();

    /// <summary>Called by the host with a key pressed since the last logic step; it counts as down for one frame.</summary>
    public void SetKeyDown(KeyCode key) => _keysDown.Add(key);

    /// <summary>True in the one frame after the key was pressed.</summary>
    public bool GetKeyDown(KeyCode key) => _keysDown.Contains(key);

    /// <summary>The first gamepad's left stick, x to the right and y away from the player, each in -1..1; zero without one.</summary>
    public Vector2 gamepadLeftStick { get; private set; }

    /// <summary>
    /// Called by the host once per frame with the first gamepad's left stick (up the stick is y above zero). A
    /// driver's value that is not a number counts as centred.
    /// </summary>
    public void SetGamepadLeftStick(Vector2 value) =>
        gamepadLeftStick = new Vector2(_stickAxis(value.X), _stickAxis(value.Y));

    private static float _stickAxis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Called by the host once per frame with the wheel's turn since the last frame.</summary>
    public void SetMouseScrollDelta(Vector2 delta) => mouseScrollDelta = delta;

    private bool _secondaryHeld;
    private bool _secondaryDown;

    /// <summary>
    /// Called by the host once per frame with the secondary (right) button: held now, and whether it was pressed
    /// since the last frame, so a click shorter than a frame still goes down once. It moves no pointer and presses
    /// nothing on the interface; <c>GetMouseButtonDown(1)</c> and <c>GetMouseButton(1)</c> read it.
    /// </summary>
    public void SetSecondaryButton(bool held, bool pressedSinceLastFrame = false)
    {
        if ((held && !_secondaryHeld) || pressedSinceLastFrame) _secondaryDown = true;
        _secondaryHeld = held;
    }

    /// <summary>True in the one frame the button went down: 0 the primary pointer, 1 the secondary button.</summary>
    public bool GetMouseButtonDown(int button) => button switch
    {
        0 => _down,
        1 => _secondaryDown,
        _ => false,
    };

    public bool GetMouseButton(int button) => button switch
    {
        0 => _held,
        1 => _secondaryHeld,
        _ => false,
    };

    public bool GetMouseButtonUp(int button) => button == 0 && _up;

    public float GetAxis(string name) => _axes.TryGetValue(name, out float v) ? v : 0f;

    internal void EndFrame()
    {
        _down = false;
        _up = false;
        _secondaryDown = false;
        anyKeyDown = false;
        _keysDown.Clear();
        mouseScrollDelta = Vector2.Zero;
        if (_pendingUp)
        {
            _pendingUp = false;
            _held = false;
            _up = true;
        }
    }
}
