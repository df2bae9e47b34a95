using System.Collections;
using System.Reflection;

namespace Pawbloom.Platform;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. The runtime calls it in this order:
/// <list type="number">
/// <item><c>Awake</c> — when the component is created (by <see cref="GameObject.AddComponent{T}"/>), or, when its
/// object is inactive then, the first time the object becomes active in the hierarchy.</item>
/// <item><c>OnEnable</c> — right after <c>Awake</c>, and every time it becomes active and enabled again.</item>
/// <item><c>Start</c> — once, at the beginning of the first frame after creation in which it is active and enabled,
/// so every component of a scene being built has had its <c>Awake</c> before any <c>Start</c> runs.</item>
/// <item><c>Update</c>, then routines, then <c>LateUpdate</c> — every frame while active and enabled.</item>
/// <item><c>OnApplicationPause(true/false)</c> — when the app goes to the background and when it comes back.</item>
/// <item><c>OnApplicationQuit</c> — once, when the host is closing.</item>
/// <item><c>OnDisable</c>, then <c>OnDestroy</c> — at the end of the frame in which it or its object was destroyed,
/// or when its scene is unloaded. Until then it still exists; afterwards <see cref="isDestroyed"/> is true.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _destroyQueued;
    internal List<Routine>? _routines;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>True once the component has been destroyed (the end of the frame of its destruction has passed).</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>Alive and not yet destroyed: the engine's "this object still exists".</summary>
    public bool exists => !isDestroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.runtime.components.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !isDestroyed && gameObject.activeInHierarchy;

    public Runtime runtime => gameObject.runtime;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>Draws this component's part of the debug panel (see <see cref="DebugGui"/>), once a frame after drawing.</summary>
    protected virtual void OnGUI() { }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnGUI() => OnGUI();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Starts a routine; its first step runs at once, later steps after the frame's updates.</summary>
    public Routine StartCoroutine(IEnumerator routine) => runtime.routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) runtime.routines.Stop(routine);
    }

    public void StopAllCoroutines() => runtime.routines.StopAll(this);

    public override string ToString() => $"{gameObject?.name ?? "?"} ({GetType().Name})";

    // Which lifecycle methods a type overrides, so the frame loop only visits those that do something.
    internal static LifecycleFlags FlagsOf(Type type) => _flagCache.GetOrAdd(type, ComputeFlags);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LifecycleFlags> _flagCache = new();

    private static LifecycleFlags ComputeFlags(Type type)
    {
        LifecycleFlags flags = LifecycleFlags.None;
        if (Overrides(type, nameof(Update))) flags |= LifecycleFlags.Update;
        if (Overrides(type, nameof(LateUpdate))) flags |= LifecycleFlags.LateUpdate;
        if (Overrides(type, nameof(OnGUI))) flags |= LifecycleFlags.OnGUI;
        return flags;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
