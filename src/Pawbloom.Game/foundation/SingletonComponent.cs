using Pawbloom.Platform;

/// <summary>
/// A component of which one instance is registered per type. <see cref="Instance"/> makes it on first use, on
/// an object named after the type's full name; types whose full name contains "Service" after its first
/// character survive scene loads, all others belong to their scene. A destroyed instance counts as none.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    protected static T? instance;

    public static T Instance
    {
        get
        {
            Runtime runtime = Runtime.Require();
            if (!IsAlive(instance, runtime))
            {
                string fullName = typeof(T).FullName ?? typeof(T).Name;
                // Made inactive so the instance is registered before its creation step runs.
                var go = new GameObject(runtime, fullName);
                go.SetActive(false);
                if (Survives()) GameObject.DontDestroyOnLoad(go);
                T made = go.AddComponent<T>();
                instance = made;
                go.SetActive(true);
            }
            return instance!;
        }
    }

    /// <summary>True when an instance is registered and alive in the running runtime (it is not made).</summary>
    public static bool HasInstance => Runtime.Current != null && IsAlive(instance, Runtime.Current);

    /// <summary>The base creation step: the first one made registers itself.</summary>
    protected override void Awake()
    {
        if (IsAlive(instance, runtime)) return;
        instance = (T)this;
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
