using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Rendering;

/// <summary>
/// Which meshes have held still long enough to be drawn once into the scene's still layer: the same model matrix
/// and colour for <see cref="STILL_FRAMES"/> frames in a row, drawn in every one of them. A mesh that moves, changes
/// colour or is left out of a frame (hidden, disabled) starts counting again, so one that blinks or twitches now and
/// then stays out of the layer instead of making it be drawn again each time.
/// </summary>
public sealed class StillTracker
{
    public const int STILL_FRAMES = 30;

    // How many frames a mesh may go unseen before its entry is dropped (it was destroyed or its scene unloaded).
    private const int FORGET_AFTER_FRAMES = 120;

    private sealed class Entry
    {
        public Matrix4x4 model;
        public Vector4 color;
        public int stillFrames;
        public long seenFrame;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>Meshes tracked now.</summary>
    public int count => _entries.Count;

    /// <summary>Starts a frame: every mesh drawn in it is then looked at once through <see cref="Still"/>.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % FORGET_AFTER_FRAMES != 0) return;
        foreach ((MeshRenderer r, Entry e) in _entries)
            if (_frame - e.seenFrame > FORGET_AFTER_FRAMES) _entries.Remove(r);
    }

    /// <summary>Whether <paramref name="renderer"/>, drawn this frame with this matrix and colour, has held still.</summary>
    public bool Still(MeshRenderer renderer, in Matrix4x4 model, Vector4 color)
    {
        if (!_entries.TryGetValue(renderer, out Entry? e))
        {
            _entries[renderer] = new Entry { model = model, color = color, seenFrame = _frame };
            return false;
        }
        bool same = e.seenFrame == _frame - 1 && e.model.Equals(model) && e.color.Equals(color);
        e.stillFrames = same ? Math.Min(e.stillFrames + 1, STILL_FRAMES) : 0;
        e.model = model;
        e.color = color;
        e.seenFrame = _frame;
        return e.stillFrames >= STILL_FRAMES;
    }

    public void Clear() => _entries.Clear();
}
