namespace Pawbloom.Platform;

/// <summary>
/// Objects and components asked to be destroyed during a frame. They stay usable until the end of the frame,
/// when <see cref="Process"/> destroys them all; asking twice is the same as asking once.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly ComponentRegistry _registry;
    private readonly List<object> _queue = new();

    internal DestroyQueue(ComponentRegistry registry) => _registry = registry;

    internal void Add(object target)
    {
        switch (target)
        {
            case GameObject go when !go._destroyQueued && !go.isDestroyed:
                go._destroyQueued = true;
                _queue.Add(go);
                break;
            case Component c when !c._destroyQueued && !c.isDestroyed:
                c._destroyQueued = true;
                _queue.Add(c);
                break;
        }
    }

    internal void Process()
    {
        // Destroying may queue more (an OnDestroy that destroys something else): those go in this frame too.
        while (_queue.Count > 0)
        {
            object[] batch = _queue.ToArray();
            _queue.Clear();
            foreach (object o in batch)
            {
                if (o is GameObject go) _registry.DestroyNow(go);
                else if (o is Component c) _registry.DestroyNow(c);
            }
        }
        _registry.Sweep();
    }
}
