using System.Reflection;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>
/// A runtime is built only on what its host hands it: a device left out is an error at start that names it, never
/// a stand-in that records and does nothing while a player plays.
/// </summary>
public sealed class FrameDevicesTests
{
    private static readonly string[] SERVICES =
    {
        "clock", "random", "log", "store", "resources", "systemInfo", "config", "audio", "http", "ads", "urlOpener",
        "microphone", "screenCapture", "clipboard", "picturesFolder", "documentsFolder", "dataFolder", "installation", "notifications", "autostart",
    };

    // Services only some hosts have: the desktop around the puppy exists only while it plays outside its room.
    private static readonly string[] OPTIONAL = { "desktopScreen" };

    public static TheoryData<string> Services() => new(SERVICES);

    [Theory]
    [MemberData(nameof(Services))]
    public void A_host_that_passes_null_for_a_service_is_stopped_at_start_with_its_name(string service)
    {
        RuntimeServices services = FakeDevices.Services();
        PropertyInfo property = typeof(RuntimeServices).GetProperty(service)!;
        property.SetValue(services, null);

        var refused = Assert.Throws<ArgumentException>(() => new Runtime(services));
        Assert.Contains($"RuntimeServices.{service}", refused.Message);
    }

    [Fact]
    public void Every_service_of_a_runtime_has_a_row_above()
    {
        string[] properties = typeof(RuntimeServices).GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).ToArray();
        Assert.Equal(properties.Order(), SERVICES.Concat(OPTIONAL).Order());
    }

    [Fact]
    public void A_room_s_host_gives_no_desktop_and_the_runtime_has_none()
    {
        var runtime = new Runtime(FakeDevices.Services() with { desktopScreen = null });
        Assert.Null(runtime.desktopScreen);
    }

    [Fact]
    public void The_fakes_keep_every_file_inside_the_run_s_own_folder()
    {
        string data = Path.Combine(Path.GetTempPath(), "pawbloom-devices-tests", Guid.NewGuid().ToString("N"));
        var runtime = new Runtime(FakeDevices.Services(dataFolder: data));

        Assert.Equal(data, runtime.dataFolder);
        Assert.Equal(Path.Combine(data, "Pictures"), runtime.picturesFolder.Resolve());
        Assert.StartsWith(data + Path.DirectorySeparatorChar, runtime.autostart.path);
        Assert.False(runtime.installation.isInstalled);
        Assert.False(runtime.microphone.hasDevice);
    }
}
