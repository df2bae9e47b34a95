/*
 * Checks the address that the server-switch model builds, that init sends no request, and how the
 * model takes in an answer. Host builds a headless host from a setting, an environment value and a
 * recording port; ServerSwitchModel.Instance then works within that host. An answer is passed
 * straight to _setData, and a listener counts the announcements that follow.
 */
using System.Text.Json.Nodes;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Notify;

namespace Pawbloom.Tests;

/// <summary>Counts the server-switch announcements it receives.</summary>
public sealed class ServerSwitchListener : Component
{
    internal int heard;

    /// <summary>
    /// AddObserver gets the component and an event name but no method, so this name has to match
    /// the event.
    /// </summary>
    public void onServerSwitchModel(Notification _) => heard++;
}

public sealed class HttpServerSwitchTests
{
    private static HeadlessHost Host(RecordingHttpPort port, string? configured, string? fromEnvironment = null)
    {
        var values = new Dictionary<string, string>();
        // With no configured base the key is left out of the settings, not stored as null.
        if (configured != null) values[ServerSwitchModel.BASE_URL_SETTING] = configured;
        var config = new AppConfig(values, name => name == "PAWBLOOM_SERVER_SWITCH_BASE" ? fromEnvironment : null);
        var host = new HeadlessHost(config: config, http: port);
        host.runtime.rethrowExceptions = true;
        return host;
    }

    /// <summary>
    /// Spaces around the base are trimmed, the environment value wins over the setting, and with
    /// neither the address is only the relative tail.
    /// </summary>
    [Theory]
    [InlineData("https://switch.example/serverswitcher/switch/index/", null, "https://switch.example/serverswitcher/switch/index/gravon/android/1/?v=1")]
    [InlineData("  https://switch.example/serverswitcher/switch/index/ ", null, "https://switch.example/serverswitcher/switch/index/gravon/android/1/?v=1")]
    [InlineData("https://switch.example/serverswitcher/switch/index/", "http://127.0.0.1:8080/serverswitcher/switch/index/", "http://127.0.0.1:8080/serverswitcher/switch/index/gravon/android/1/?v=1")]
    [InlineData(null, null, "gravon/android/1/?v=1")]
    public void The_request_address_is_the_base_followed_by_app_key_platform_and_version(string? configured, string? fromEnvironment, string expected)
    {
        // The host is not kept: creating it puts the configuration in place that Instance reads
        // next.
        Host(new RecordingHttpPort(), configured, fromEnvironment);

        Assert.Equal(expected, ServerSwitchModel.Instance.url());
    }

    [Fact]
    public void Init_at_every_room_start_sends_nothing_and_an_answer_would_be_kept_and_announced()
    {
        // This port would answer at once with 200, so data that is still null at the end cannot be
        // blamed on a missing answer.
        var port = new RecordingHttpPort(responder: _ => HttpResult.Answer(200, "{}"));
        HeadlessHost host = Host(port, "https://switch.example/serverswitcher/switch/index/");
        host.runtime.scenes.Register("room", () => new GameObject("Floor"));
        host.runtime.scenes.LoadScene("room");
        host.Step();
        ServerSwitchModel first = ServerSwitchModel.Instance;
        first.init();
        host.Run(1);
        host.runtime.scenes.LoadScene("room");
        host.Step();
        // Loading the room again destroys the first model, so Instance has to be read anew.
        ServerSwitchModel second = ServerSwitchModel.Instance;
        second.init();
        second.init();
        host.Run(1);

        Assert.Empty(port.requests);
        Assert.True(first.isDestroyed);
        Assert.NotSame(first, second);
        Assert.Null(second.data);

        // Created after the last scene load, which would otherwise destroy it.
        ServerSwitchListener listener = new GameObject("Listener").AddComponent<ServerSwitchListener>();
        NotificationCenter.DefaultCenter.AddObserver(listener, GrowEventName.onServerSwitchModel);
        // A null answer is neither stored nor announced.
        second._setData(null);
        Assert.Null(second.data);
        Assert.Equal(0, listener.heard);

        JsonNode answer = JsonNode.Parse("{\"ad\":\"admob\"}")!;
        second._setData(answer);
        Assert.Same(answer, second.data);
        Assert.Equal(1, listener.heard);
    }
}
