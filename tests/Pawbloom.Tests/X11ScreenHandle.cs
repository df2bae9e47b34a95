using System.Reflection;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Tests;

/// <summary>
/// The host's X11 view of the desktop, from the built program: the tests do not compile against the desktop
/// executable, so its one adapter is reached by reflection, and through the platform's own interface.
/// </summary>
public sealed class X11ScreenHandle : IDisposable
{
    private delegate void ApplyShapeCall(ReadOnlySpan<byte> rgba, int width, int height);

    private static readonly Lazy<Type> s_type = new(() =>
        Assembly.LoadFrom(DesktopSmokeTests.DesktopDll()).GetType("Pawbloom.Desktop.X11DesktopScreen", throwOnError: true)!);

    private readonly object _screen;
    private readonly ApplyShapeCall _applyShape;

    private X11ScreenHandle(object screen)
    {
        _screen = screen;
        _applyShape = s_type.Value.GetMethod("ApplyShape")!.CreateDelegate<ApplyShapeCall>(screen);
    }

    /// <summary>The view on <paramref name="display"/>, or null as the program's TryOpen answers.</summary>
    public static X11ScreenHandle? TryOpen(ILog log, string? display)
    {
        object? screen = s_type.Value.GetMethod("TryOpen")!.Invoke(null, new object?[] { log, display });
        return screen == null ? null : new X11ScreenHandle(screen);
    }

    public IDesktopScreen screen => (IDesktopScreen)_screen;

    public bool compositing => (bool)Property("compositing");

    public bool hasShape => (bool)Property("hasShape");

    public void Attach(ulong window) => Call("Attach", window);

    public void Refresh() => Call("Refresh");

    public ulong? FindOwnWindow(string title) => (ulong?)Call("FindOwnWindow", title);

    public ScreenRect? TakePlacement() => (ScreenRect?)Call("TakePlacement");

    public void ApplyShape(ReadOnlySpan<byte> rgba, int width, int height) => _applyShape(rgba, width, height);

    public void Dispose() => ((IDisposable)_screen).Dispose();

    private object Property(string name) => s_type.Value.GetProperty(name)!.GetValue(_screen)!;

    private object? Call(string name, params object[] args)
    {
        try
        {
            return s_type.Value.GetMethod(name)!.Invoke(_screen, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException;
        }
    }
}
