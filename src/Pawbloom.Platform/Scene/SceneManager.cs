/*
 * Keeps a table of scene builders and swaps the running scene by destroying its roots, saving the
 * store, installing an empty scene and running the builder, which fills it. LoadScene either does
 * this at once or stores the name, which RunPendingLoad picks up later. Objects that must outlive
 * a swap are moved into a second, permanent scene that loading does not touch. Lookups by name and
 * tag walk the roots of both scenes, while lookups by type go to the runtime's component registry.
 */
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// Scenes by name. Loading one destroys every object of the running scene except those marked to survive,
/// writes the settings store, then builds the new scene; its components start in the next frame.
/// A load asked for inside a frame happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    public const string SURVIVOR_SCENE_NAME = "DontDestroyOnLoad";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds one name at most: of several loads asked for while waiting, the last wins.
    /// </summary>
    private string? _pending;
    private bool _building;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        // New objects add themselves to the active scene, so one with an empty name stands in
        // until the first load.
        activeScene = new Scene("");
        survivorScene = new Scene(SURVIVOR_SCENE_NAME);
    }

    public Scene activeScene { get; private set; }

    public Scene survivorScene { get; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? sceneLoaded;

    public void Register(string name, Action build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _runtime.log.Write(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not registered.");
            return;
        }
        // Inside a frame, or while a scene is being built, the load waits for the end of that.
        if (_runtime.inFrame || _building) _pending = name;
        else LoadNow(name);
    }

    internal void RunPendingLoad()
    {
        if (_pending == null) return;
        string name = _pending;
        // Cleared before loading, so that a request made during this load is kept for later
        // instead of being wiped.
        _pending = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        // Loops over a copy, so destroying a root can't disturb the iteration.
        foreach (GameObject root in activeScene.rootObjects.ToArray())
            _runtime.components.DestroyNow(root);
        _runtime.store.Save();
        // Must come before the builder runs, because the GameObject constructor takes its scene
        // from activeScene.
        activeScene = new Scene(name);
        _building = true;
        try
        {
            _builders[name]();
        }
        finally
        {
            // Reset even when the builder throws; otherwise later loads would only be queued.
            _building = false;
        }
        sceneLoaded?.Invoke(name);
        // Outside a frame, this runs a load the builder asked for: if A's builder requests B, A is
        // finished and announced, then B replaces it.
        if (!_runtime.inFrame) RunPendingLoad();
    }

    internal void MarkSurviving(GameObject go)
    {
        // Scenes list only roots, so the whole tree moves even when a child was passed.
        GameObject root = go.transform.root.gameObject;
        if (root.scene == survivorScene) return;
        // The old scene must let go first: after SetSceneRecursive, root.scene would already be
        // the survivor scene.
        root.scene.RemoveRoot(root);
        root.SetSceneRecursive(survivorScene);
        survivorScene.AddRoot(root);
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        // Survivors come first, so they win when a name or tag matches in both scenes.
        foreach (GameObject go in survivorScene.rootObjects) yield return go;
        foreach (GameObject go in activeScene.rootObjects) yield return go;
    }

    // --- Queries over the running scene and the surviving objects ---

    internal GameObject? FindObject(string name)
    {
        if (name.Contains('/'))
        {
            // Splits at the first slash only: "Canvas/Panel/Button" gives root "Canvas" and path
            // "Panel/Button". If that path leads nowhere active, the next root of the same name is
            // tried.
            string[] parts = name.Split('/', 2);
            foreach (GameObject root in AllRoots())
            {
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                Transform? t = root.transform.FindPath(parts[1]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (GameObject root in AllRoots())
        {
            GameObject? found = FindDepthFirst(root, go => go.name == name);
            if (found != null) return found;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (GameObject root in AllRoots())
        {
            GameObject? found = FindDepthFirst(root, go => go.tag == tag);
            if (found != null) return found;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (GameObject root in AllRoots()) CollectDepthFirst(root, go => go.tag == tag, list);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class => _runtime.components.FindOfType<T>(includeInactive);

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class => _runtime.components.FindAllOfType<T>(includeInactive);

    internal List<T> FindObjectsOfType<T>(bool includeInactive, List<T> into) where T : class => _runtime.components.FindAllOfType(includeInactive, into);

    private static GameObject? FindDepthFirst(GameObject go, Func<GameObject, bool> match)
    {
        // An inactive object hides its whole subtree, so the search stops here.
        if (!go.activeInHierarchy) return null;
        if (match(go)) return go;
        foreach (Transform child in go.transform.children)
        {
            GameObject? found = FindDepthFirst(child.gameObject, match);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectDepthFirst(GameObject go, Func<GameObject, bool> match, List<GameObject> list)
    {
        if (!go.activeInHierarchy) return;
        // Children of a match are still visited, so nested matches are listed too, parent first.
        if (match(go)) list.Add(go);
        foreach (Transform child in go.transform.children) CollectDepthFirst(child.gameObject, match, list);
    }
}
