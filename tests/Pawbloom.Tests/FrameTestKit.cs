using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>Writes every lifecycle call it receives, as "object.Call", into one shared journal.</summary>
public sealed class FrameLifecycleProbe : Component
{
    internal static readonly List<string> journal = new();

    internal Action? onUpdate;

    private void Note(string call) => journal.Add($"{name}.{call}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Note("Update");
        onUpdate?.Invoke();
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    protected override void OnApplicationQuit() => Note("Quit");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Counts its frames and runs an optional hook in its update.</summary>
public sealed class FrameCounter : Component
{
    internal long updates;
    internal long lateUpdates;
    internal Action? onUpdate;

    protected override void Update()
    {
        updates++;
        onUpdate?.Invoke();
    }

    protected override void LateUpdate() => lateUpdates++;
}

internal static class FrameKit
{
    /// <summary>A headless runtime that lets component faults surface in the test.</summary>
    public static HeadlessHost Host(SystemLanguage language = SystemLanguage.Japanese, TimeZoneInfo? zone = null, ResourceStore? resources = null)
    {
        var host = new HeadlessHost(language: language, zone: zone, resources: resources);
        host.runtime.rethrowExceptions = true;
        return host;
    }

    /// <summary>Registers and loads a scene built by <paramref name="build"/>.</summary>
    public static void Load(HeadlessHost host, string name, Action build)
    {
        host.runtime.scenes.Register(name, build);
        host.runtime.scenes.LoadScene(name);
    }

    public static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }
}
