using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>
/// A component of which one instance is registered per type. <see cref="Instance"/> makes it on first use, on
/// an object named after the type's full name; types whose full name contains "Service" after its first
/// character survive scene loads, all others belong to their scene. A destroyed instance counts as none.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    // One registration per runtime, so that runtimes side by side (parallel tests) never share an instance.
    private sealed class Slot
    {
        public Runtime? runtime;
        public T? value;
    }

    // The last runtime's slot, read in one go (a reference is read atomically) to skip the lookup in the common case.
    private static Slot? _last;

    private static Slot SlotOf(Runtime runtime)
    {
        Slot? last = _last;
        if (last != null && last.runtime == runtime) return last;
        Slot slot = runtime.Local<Slot>();
        slot.runtime = runtime;
        _last = slot;
        return slot;
    }

    /// <summary>The registered instance of the current runtime, if any.</summary>
    protected static T? instance
    {
        get => Runtime.Current is { } rt ? SlotOf(rt).value : null;
        set => SlotOf(Runtime.Require()).value = value;
    }

    public static T Instance
    {
        get
        {
            Runtime runtime = Runtime.Require();
            Slot slot = SlotOf(runtime);
            if (!IsAlive(slot.value, runtime))
            {
                string fullName = typeof(T).FullName ?? typeof(T).Name;
                // Made inactive so the instance is registered before its creation step runs.
                var go = new GameObject(runtime, fullName);
                go.SetActive(false);
                if (Survives()) GameObject.DontDestroyOnLoad(go);
                T made = go.AddComponent<T>();
                slot.value = made;
                go.SetActive(true);
            }
            return slot.value!;
        }
    }

    /// <summary>True when an instance is registered and alive in the running runtime (it is not made).</summary>
    public static bool HasInstance => Runtime.Current != null && IsAlive(instance, Runtime.Current);

    /// <summary>The base creation step: the first one made registers itself.</summary>
    protected override void Awake()
    {
        Slot slot = SlotOf(runtime);
        if (IsAlive(slot.value, runtime)) return;
        slot.value = (T)this;
        if (Survives()) GameObject.DontDestroyOnLoad(gameObject);
    }

    private static bool IsAlive(T? candidate, Runtime runtime) =>
        candidate != null && !candidate.isDestroyed && candidate.gameObject.runtime == runtime;

    private static bool Survives()
    {
        string fullName = typeof(T).FullName ?? typeof(T).Name;
        return fullName.Length > 1 && fullName.IndexOf("Service", 1, StringComparison.Ordinal) > 0;
    }
}
