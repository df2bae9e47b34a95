namespace Pawbloom.Platform;

/// <summary>An object of a scene: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class GameObject
{
    public const string UNTAGGED = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    internal bool _destroyQueued;
    internal Scene _scene;

    /// <summary>Creates a root object in the running scene of <see cref="Runtime.Current"/>.</summary>
    public GameObject(string name = "GameObject")
        : this(Runtime.Current ?? throw new InvalidOperationException("No runtime is running."), name)
    {
    }

    public GameObject(Runtime runtime, string name)
    {
        this.runtime = runtime;
        this.name = name;
        transform = new Transform(this);
        _scene = runtime.scenes.activeScene;
        _scene.AddRoot(this);
    }

    public string name { get; set; }

    public string tag { get; set; } = UNTAGGED;

    public Transform transform { get; }

    public Runtime runtime { get; }

    public Scene scene => _scene;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy && !isDestroyed;

    /// <summary>True once the object has been destroyed (after the end of the frame of its destruction).</summary>
    public bool isDestroyed { get; internal set; }

    public bool exists => !isDestroyed;

    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UI.LayoutVersion.Bump(runtime);
        runtime.components.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (isDestroyed) throw new InvalidOperationException($"'{name}' has been destroyed.");
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        component.gameObject = this;
        _components.Add(component);
        runtime.components.Add(component);
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or below it, depth first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            T? own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        foreach (Transform child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // --- Engine-wide lookups over the running scene and the objects that survive scene loads ---

    /// <summary>The first active object with this name; a name with "/" is a path from a root object.</summary>
    public static GameObject? Find(string name)
    {
        Runtime rt = Runtime.Require();
        rt.ProbeLookup("Find", name);
        return rt.scenes.FindObject(name);
    }

    public static GameObject? FindWithTag(string tag)
    {
        Runtime rt = Runtime.Require();
        rt.ProbeLookup("FindWithTag", tag);
        return rt.scenes.FindWithTag(tag);
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        Runtime rt = Runtime.Require();
        rt.ProbeLookup("FindGameObjectsWithTag", tag);
        return rt.scenes.FindAllWithTag(tag);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        Runtime rt = Runtime.Require();
        rt.ProbeLookup("FindObjectOfType", typeof(T).Name);
        return rt.scenes.FindObjectOfType<T>(includeInactive);
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        Runtime rt = Runtime.Require();
        rt.ProbeLookup("FindObjectsOfType", typeof(T).Name);
        return rt.scenes.FindObjectsOfType<T>(includeInactive);
    }

    /// <summary>As <see cref="FindObjectsOfType{T}(bool)"/>, into a list the caller keeps (emptied first): no new list each frame.</summary>
    public static List<T> FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Runtime rt = Runtime.Require();
        rt.ProbeLookup("FindObjectsOfType", typeof(T).Name);
        return rt.scenes.FindObjectsOfType(includeInactive, results);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? target) => target?.runtime.destroyQueue.Add(target);

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? target) => target?.gameObject.runtime.destroyQueue.Add(target);

    /// <summary>Makes the root object (or the root of this object) survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.runtime.scenes.MarkSurviving(target);

    /// <summary>A new object made from a template, placed under <paramref name="parent"/> when given.</summary>
    public static GameObject Instantiate(Prefab template, Transform? parent = null) => template.Instantiate(parent);

    internal void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        foreach (Transform child in transform.children) child.gameObject.SetSceneRecursive(scene);
    }

    public override string ToString() => name;
}
