using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Park;

/// <summary>
/// The park's stick: the on-screen stick dragged with the pointer (<see cref="PuppyParkStick"/>), the arrow keys
/// and WASD (the named axes) and the first gamepad's left stick, added up into one reading no longer than 1.
/// </summary>
public sealed class JoystickWrapper : Component
{
    public const string HORIZONTAL = "Horizontal";
    public const string VERTICAL = "Vertical";

    /// <summary>Readings this short or shorter count as no input, so a gamepad stick that rests a little off centre steers nothing.</summary>
    public const float DEAD_ZONE = 0.15f;

    // The on-screen stick of the running scene, per runtime, so parallel runtimes never read each other's.
    internal sealed class Slot
    {
        public PuppyParkStick? screenStick;
    }

    /// <summary>The raw value of the stick axis "Horizontal" or "Vertical"; 0 for any other name.</summary>
    public static float GetAxisRaw(string s)
    {
        Vector2 v = _read();
        return s == HORIZONTAL ? v.X : s == VERTICAL ? v.Y : 0f;
    }

    /// <summary>Whether the stick is being used.</summary>
    public static bool hasInput() => _read().LengthSquared() > DEAD_ZONE * DEAD_ZONE;

    /// <summary>
    /// A stick reading on the ground relative to <paramref name="view"/>: up the stick is the view's forward
    /// flattened, right is its right. Unit length, or zero when the reading is in the dead zone.
    /// </summary>
    public static Vector3 toGround(Vector2 stick, Transform? view)
    {
        if (stick.LengthSquared() <= DEAD_ZONE * DEAD_ZONE) return Vector3.Zero;
        Vector3 forward = Vector3.UnitZ, right = Vector3.UnitX;
        if (view != null)
        {
            Vector3 f = view.forward with { Y = 0f };
            // A camera looking straight down steers by its up direction instead.
            if (f.LengthSquared() < 1e-6f) f = view.up with { Y = 0f };
            if (f.LengthSquared() >= 1e-6f)
            {
                forward = Vector3.Normalize(f);
                right = new Vector3(forward.Z, 0f, -forward.X);
            }
        }
        Vector3 d = right * stick.X + forward * stick.Y;
        return d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d);
    }

    internal static Slot slotOf(Runtime runtime) => runtime.Local<Slot>();

    private static Vector2 _read()
    {
        Runtime? rt = Runtime.Current;
        if (rt == null) return Vector2.Zero;
        Input input = rt.input;
        Vector2 v = new Vector2(input.GetAxis(HORIZONTAL), input.GetAxis(VERTICAL)) + input.gamepadLeftStick;
        PuppyParkStick? screen = slotOf(rt).screenStick;
        if (screen != null && !screen.isDestroyed) v += screen.value;
        // Two sources pushed the same way steer no faster than one.
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
