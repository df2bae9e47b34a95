using System.Collections.Concurrent;
using System.Reflection;

namespace Pawbloom.Platform;

/// <summary>
/// The named-event centre. Observers register for names; a post calls, at once and in registration order,
/// every registered observer that still exists, through its method named like the event (taking the
/// <see cref="Notification"/> or nothing). The default centre is an object of the running scene, so a scene
/// load leaves the next scene with no observers.
/// </summary>
public sealed class NotificationCenter : Component
{
    public const string DEFAULT_OBJECT_NAME = "Default Notification Center";

    private static readonly ConcurrentDictionary<(Type, string), Action<Component, Notification>?> _handlers = new();

    private readonly Dictionary<string, ObserverList> _observers = new(StringComparer.Ordinal);

    /// <summary>The centre of the running scene, made on first use.</summary>
    public static NotificationCenter DefaultCenter
    {
        get
        {
            Runtime runtime = Runtime.Require();
            NotificationCenter? current = runtime.defaultCenter;
            if (current == null || current.isDestroyed || current._destroyQueued)
            {
                current = new GameObject(runtime, DEFAULT_OBJECT_NAME).AddComponent<NotificationCenter>();
                runtime.defaultCenter = current;
            }
            return current;
        }
    }

    /// <summary>
    /// Called with every post before its observers are: for tools that record a run frame by frame. None in the
    /// game itself.
    /// </summary>
    public Action<Notification>? posted;

    public void AddObserver(Component observer, string name)
    {
        runtime.AssertFrameThread("NotificationCenter.AddObserver");
        if (string.IsNullOrEmpty(name))
        {
            Debug.Log("Null name specified for notification in AddObserver.");
            return;
        }
        if (!_observers.TryGetValue(name, out ObserverList? list))
        {
            list = new ObserverList();
            _observers[name] = list;
        }
        if (!list.members.Contains(observer)) list.members.Add(observer);
    }

    public void PostNotification(Component? sender, string name) => PostNotification(new Notification(sender, name));

    public void PostNotification(Component? sender, string name, Dictionary<string, object?>? data) =>
        PostNotification(new Notification(sender, name, data));

    public void PostNotification(Notification notification)
    {
        runtime.AssertFrameThread("NotificationCenter.PostNotification");
        if (string.IsNullOrEmpty(notification.name))
        {
            Debug.Log("Null name sent to PostNotification.");
            return;
        }
        posted?.Invoke(notification);
        if (!_observers.TryGetValue(notification.name, out ObserverList? list)) return;

        list.delivering++;
        bool sawGone = false;
        try
        {
            // Observers registered during this pass are called from the next post on.
            int n = list.members.Count;
            for (int i = 0; i < n; i++)
            {
                Component observer = list.members[i];
                if (observer.isDestroyed)
                {
                    sawGone = true;
                    continue;
                }
                Action<Component, Notification>? handler = HandlerFor(observer.GetType(), notification.name);
                if (handler == null) continue;
                try
                {
                    handler(observer, notification);
                }
                catch (Exception e) when (!runtime.rethrowExceptions)
                {
                    // An error inside a handler ends only that handler.
                    runtime.ReportException(e, observer);
                }
            }
        }
        finally
        {
            list.delivering--;
        }
        // Not while an outer pass of the same name is still walking the list by index.
        if (sawGone && list.delivering == 0)
            list.members.RemoveAll(static o => o.isDestroyed);
    }

    /// <summary>How many observers are registered for a name (dropped ones excluded once a pass has removed them).</summary>
    public int ObserverCount(string name) => _observers.TryGetValue(name, out ObserverList? list) ? list.members.Count : 0;

    private static Action<Component, Notification>? HandlerFor(Type type, string name) =>
        _handlers.GetOrAdd((type, name), static key => Compile(key.Item1, key.Item2));

    // Resolved once per observer type and event name, then called without reflection.
    private static Action<Component, Notification>? Compile(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                Action<Component, Notification>? call = HandlerBinder.Bind<Notification>(m);
                if (call != null) return call;
            }
        }
        return null;
    }

    private sealed class ObserverList
    {
        public readonly List<Component> members = new();
        public int delivering;
    }
}
