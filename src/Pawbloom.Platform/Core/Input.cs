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

    /// <summary>Called by the host once per frame, before <see cref="Runtime.Step"/>.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        if (held && !_held) _down = true;
        if (!held && _held) _up = true;
        _held = held;
        mousePosition = position;
    }

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    public void SetAnyKeyDown(bool down) => anyKeyDown = down;

    public bool GetMouseButtonDown(int button) => button == 0 && _down;

    public bool GetMouseButton(int button) => button == 0 && _held;

    public bool GetMouseButtonUp(int button) => button == 0 && _up;

    public float GetAxis(string name) => _axes.TryGetValue(name, out float v) ? v : 0f;

    internal void EndFrame()
    {
        _down = false;
        _up = false;
        anyKeyDown = false;
    }
}
