using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>
/// Raylib's mouse, touch and keyboard turned into the runtime's input: the pointer, the scroll, the named axes
/// ("Horizontal", "Vertical" from the arrow keys and WASD), the first gamepad's left stick, typed text for the focused field,
/// and the keys of the debug commands the game registered (the host's own keys, F11 and those of typing, excepted).
/// </summary>
internal sealed class DesktopInput
{
    private readonly Runtime _runtime;
    private readonly X11ClickWatcher? _clicks;
    private readonly ILog _log;

    // Edges raylib reports per drawn frame, kept until a logic step takes them (a drawn frame may run none).
    private bool _pressSeen, _releaseSeen, _anyKeySeen, _escapeSeen, _enterSeen, _secondarySeen;
    private float _scrollSeen;
    private Action? _deliverAction;

    // The pointer in window pixels from the X server, for a window that moves under a still pointer (raylib learns
    // the pointer only from motion over the window); null: raylib's own.
    private readonly Func<Vector2?>? _pointer;

    private Vector2 Pointer(out bool known)
    {
        if (_pointer?.Invoke() is { } p)
        {
            known = true;
            return p;
        }
        known = Raylib.IsCursorOnScreen();
        return Raylib.GetMousePosition();
    }

    // Whether a click at this window point was the window's (the desktop puppy's window takes clicks only on the puppy).
    private readonly Func<Vector2, bool> _takesClick;

    public DesktopInput(Runtime runtime, X11ClickWatcher? clicks, ILog log, Func<Vector2, bool>? takesClick = null, Func<Vector2?>? pointer = null)
    {
        _pointer = pointer;
        _takesClick = takesClick ?? (static _ => true);
        _runtime = runtime;
        _clicks = clicks;
        _log = log;
    }

    /// <summary>Hands what was gathered to the runtime; given to the runtime's frame to run before its first step.</summary>
    public Action deliver => _deliverAction ??= Deliver;

    /// <summary>Called every drawn frame: collects the pointer's edges, the scroll, the keys and the typed text.</summary>
    public void Gather()
    {
        Vector2 m = Pointer(out bool known);
        int h = Raylib.GetScreenHeight();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool secondary = Raylib.IsMouseButtonPressed(MouseButton.Right);
        if (_clicks != null)
        {
            (int presses, int releases, int secondaryPresses) = _clicks.DrainWithSecondary();
            // A whole click between two frames leaves no trace in raylib's button state: it is made here, when it
            // was meant for this window (the pointer over this window, not a window above it, and on a part of it
            // that takes clicks).
            bool inside = known && m.X >= 0 && m.Y >= 0 && m.X < Raylib.GetScreenWidth() && m.Y < h && _takesClick(m);
            if (!pressed && !released && !held && presses > 0 && releases >= presses && inside)
                pressed = released = true;
            if (secondaryPresses > 0 && inside) secondary = true;
        }
        _pressSeen |= pressed;
        _releaseSeen |= released;
        _secondarySeen |= secondary;
        _scrollSeen += Raylib.GetMouseWheelMove();
        // Keys come from raylib's queue of presses: a key that goes down and up between two frames (a quick tap,
        // a key sent by a tool) never shows in its per-frame key state.
        _keys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _keys.Add((KeyboardKey)k);
        _anyKeySeen |= _keys.Count > 0;
        // Enter in a text field ends the typing; it presses a dialog's button only when no field has the keyboard.
        _escapeSeen |= _keys.Contains(KeyboardKey.Escape);
        _enterSeen |= _runtime.ui.focused == null && (_keys.Contains(KeyboardKey.Enter) || _keys.Contains(KeyboardKey.KpEnter));
        FeedText();
        fullscreenAsked |= _keys.Contains(KeyboardKey.F11);
        foreach (KeyboardKey key in _keys)
        {
            // While a field has the keyboard, what is typed is text: only the function keys still run commands.
            if (IsHostKey(key) || (_runtime.ui.focused != null && !IsFunctionKey(key))) continue;
            if (_runtime.debugCommands.ForKey(key.ToString()) is not { } command) continue;
            _log.Write(LogLevel.Info, $"{key}: debug command \"{command.name}\".");
            _runtime.debugCommands.Run(command);
        }
    }

    /// <summary>Keys this host keeps for itself: fullscreen, the back key, those a text field or a dialog reads, and the stick's.</summary>
    public static bool IsHostKey(KeyboardKey key) =>
        key is KeyboardKey.F11 or KeyboardKey.Escape or KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Backspace
            or KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left or KeyboardKey.Right
            or KeyboardKey.W or KeyboardKey.A or KeyboardKey.S or KeyboardKey.D;

    public static bool IsFunctionKey(KeyboardKey key) => key >= KeyboardKey.F1 && key <= KeyboardKey.F12;

    /// <summary>
    /// Says once at start which key runs which of the game's debug commands, and which commands get no key here
    /// (a hint that names no key of this keyboard, or one the host keeps for itself).
    /// </summary>
    public static void DescribeDebugKeys(Runtime runtime, ILog log)
    {
        var bound = new List<string>();
        foreach (DebugCommand command in runtime.debugCommands.all)
        {
            if (!Enum.TryParse(command.keyHint, ignoreCase: true, out KeyboardKey key) || !Enum.IsDefined(key) || key == KeyboardKey.Null)
                log.Write(LogLevel.Warning, $"The debug command \"{command.name}\" asks for the key \"{command.keyHint}\", which this keyboard has not; it gets no key.");
            else if (IsHostKey(key))
                log.Write(LogLevel.Warning, $"The debug command \"{command.name}\" asks for {key}, which the window keeps for itself; it gets no key.");
            else
                bound.Add($"{key} {command.name}");
        }
        if (bound.Count > 0) log.Write(LogLevel.Info, $"Debug keys: {string.Join(", ", bound)}.");
    }

    private readonly List<KeyboardKey> _keys = new();

    /// <summary>F11 was pressed; the host toggles fullscreen and clears it.</summary>
    public bool fullscreenAsked { get; set; }

    private void Deliver()
    {
        int h = Raylib.GetScreenHeight();
        Vector2 m = Pointer(out _);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        _runtime.input.SetPointer(held, new Vector2(m.X, h - m.Y), _pressSeen, _releaseSeen);
        _runtime.input.SetMouseScrollDelta(new Vector2(0f, _scrollSeen));
        // The right button opens the desktop puppy's menu.
        _runtime.input.SetSecondaryButton(Raylib.IsMouseButtonDown(MouseButton.Right), _secondarySeen);
        _secondarySeen = false;
        _runtime.input.SetAnyKeyDown(_anyKeySeen);
        if (_escapeSeen) _runtime.input.SetKeyDown(KeyCode.Escape);
        if (_enterSeen) _runtime.input.SetKeyDown(KeyCode.Return);
        _pressSeen = _releaseSeen = _anyKeySeen = _escapeSeen = _enterSeen = false;
        _scrollSeen = 0f;
        float horizontal = (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A) ? 1f : 0f);
        float vertical = (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S) ? 1f : 0f);
        _runtime.input.SetAxis("Horizontal", horizontal);
        _runtime.input.SetAxis("Vertical", vertical);
        // raylib's stick y grows toward the player; the game's grows away from them.
        Vector2 pad = Raylib.IsGamepadAvailable(0)
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        _runtime.input.SetGamepadLeftStick(pad);
    }

    // Typed text goes to the focused text field: characters, Backspace (held repeats), paste, Enter.
    private void FeedText()
    {
        var ui = _runtime.ui;
        if (ui.focused == null)
        {
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20) typed.Append(char.ConvertFromUtf32(c));
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && _keys.Contains(KeyboardKey.V))
        {
            string? clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) typed.Append(clip.Replace("\r", "").Replace("\n", " "));
        }
        if (typed.Length > 0) ui.TypeText(typed.ToString());
        if (_keys.Contains(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) ui.Backspace();
        if (_keys.Contains(KeyboardKey.Enter) || _keys.Contains(KeyboardKey.KpEnter)) ui.Submit();
    }
}
