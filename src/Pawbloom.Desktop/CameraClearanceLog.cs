using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Desktop;

/// <summary>
/// For the window tests (<c>--camera-log FILE</c>): one line for every drawn frame in which a puppy is in view, saying
/// how far the picture's near plane kept from the puppy as drawn (its hat and bandana included) and from the floor:
/// <c>frame scene state camera-mode puppy-gap floor-gap</c>, gaps in world units, zero or less meaning the picture
/// cut into it. Written as the frames are drawn, so a script can follow the game's states while it runs.
/// </summary>
public sealed class CameraClearanceLog : IDisposable
{
    private readonly StreamWriter _out;
    private readonly List<System.Numerics.Matrix4x4> _parts = new();

    private CameraClearanceLog(StreamWriter output) => _out = output;

    /// <summary>The log in <paramref name="file"/>, or none (and one line in the game's log) when it cannot be written.</summary>
    public static CameraClearanceLog? Open(string file, ILog log)
    {
        try
        {
            string full = Path.GetFullPath(file);
            if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            return new CameraClearanceLog(new StreamWriter(full, append: false) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write(LogLevel.Error, $"--camera-log {file} cannot be written ({e.Message}); the game runs without it.");
            return null;
        }
    }

    /// <summary>Notes the frame just drawn.</summary>
    public void Frame(Runtime runtime, long frame)
    {
        if (Camera.main is not Camera camera || GameObject.Find("Puppy") is not GameObject puppy || !puppy.activeInHierarchy) return;
        GameObject? floor = GameObject.FindWithTag(GrowRoomBuilder.FLOOR_TAG);
        float floorY = floor?.GetComponent<Collider>() is Collider c ? c.bounds.max.Y : 0f;
        (float gap, float above) = PuppyCameraGuard.clearance(camera, puppy, floorY, _parts);
        if (float.IsPositiveInfinity(gap)) return;
        PuppyController? controller = puppy.GetComponent<PuppyController>();
        string state = controller?.getAnimalState()?.GetType().Name ?? "-";
        string mode = controller?.getCamera()?.state.ToString() ?? "-";
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {runtime.scenes.activeScene.name} {state} {mode} {gap:F4} {above:F4}"));
    }

    public void Dispose() => _out.Dispose();
}
