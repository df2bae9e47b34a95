using Mono.Cecil;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// Where the devices stand: the ports are interfaces and plain records, the real devices are adapters, and the
/// fakes are for tests and tools only. A game, engine or host type that reaches a fake would run a real player's
/// game on a recording that does nothing; the window's frame loop asks the runtime, never the game, what to do.
/// </summary>
public sealed class LayerPortsRuleTests
{
    private const string TESTING = "Pawbloom.Platform.Testing";

    public static TheoryData<string> ShippedAssemblies() => new() { "Pawbloom.Game", "Pawbloom.Platform", "Pawbloom.Rendering", "Pawbloom.Desktop" };

    private static string PathOf(string assembly) => assembly switch
    {
        "Pawbloom.Game" => typeof(GrowScenes).Assembly.Location,
        "Pawbloom.Platform" => typeof(Runtime).Assembly.Location,
        "Pawbloom.Rendering" => typeof(Pawbloom.Rendering.SceneRenderer).Assembly.Location,
        "Pawbloom.Desktop" => DesktopSmokeTests.DesktopDll(),
        _ => throw new ArgumentException(assembly),
    };

    [Theory]
    [MemberData(nameof(ShippedAssemblies))]
    public void What_ships_uses_no_fake(string assembly)
    {
        using ModuleDefinition module = TypeUses.Read(PathOf(assembly));
        string[] offenders = TypeUses.TopLevel(module)
            .Where(t => t.Namespace != TESTING)
            .SelectMany(t => TypeUses.Of(t).Where(u => u.assembly == "Pawbloom.Platform" && u.@namespace == TESTING).Select(u => $"{t.FullName} → {u.name}"))
            .Distinct().Order().ToArray();
        Assert.True(offenders.Length == 0, $"{assembly} uses the test fakes: {string.Join(", ", offenders)}");
    }

    [Fact]
    public void The_ports_hold_no_implementation_of_a_port()
    {
        Type[] ports = typeof(IClock).Assembly.GetTypes().Where(t => t.Namespace == "Pawbloom.Platform.Ports").ToArray();
        Assert.Contains(typeof(IScreenCapture), ports);
        string[] implementations = ports
            .Where(t => t.IsClass && !t.IsAbstract && t.GetInterfaces().Any(i => i.Namespace == "Pawbloom.Platform.Ports"))
            .Select(t => t.FullName!).Order().ToArray();
        Assert.True(implementations.Length == 0, $"devices that belong in the adapters or the fakes: {string.Join(", ", implementations)}");
    }

    [Fact]
    public void The_window_s_frame_loop_knows_no_game_type()
    {
        using ModuleDefinition module = TypeUses.Read(PathOf("Pawbloom.Desktop"));
        string[] loop = { "DesktopHost", "DesktopInput", "DesktopAudio" };
        TypeDefinition[] types = TypeUses.TopLevel(module).Where(t => loop.Contains(t.Name)).ToArray();
        Assert.Contains(types, t => t.Name == "DesktopHost");
        string[] offenders = types
            .SelectMany(t => TypeUses.Of(t).Where(u => u.assembly == "Pawbloom.Game").Select(u => $"{t.Name} → {u.@namespace}.{u.name}".Replace(" → .", " → ")))
            .Distinct().Order().ToArray();
        Assert.True(offenders.Length == 0, $"the frame loop reaches into the game: {string.Join(", ", offenders)}");
    }
}
