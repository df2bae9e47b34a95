/*
 * Checks the rules that decide between room and desktop, mostly by writing save keys into a store
 * and reading back what GrowPlayMode makes of them. The room's button stores the mode and leaves a
 * request on the runtime, and a second host on the same store plays the part of the next start.
 * The login tests press the settings row and read the autostart entry back from a temporary
 * folder. The remaining tests run the desktop scene through a pause, a long absence and a meal, to
 * show that it keeps the save properly without ending the raising.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Desktop;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// Going between the room and the desktop: the room's button, the mode kept for the next start and whether the desktop
/// may open at all, the start at login's choice, and the same save rules out there (no runaway, the pause work).
/// </summary>
public sealed class DesktopModeTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each case, so the random name keeps cases from
    /// sharing a folder.
    /// </summary>
    private readonly string _config = Path.Combine(Path.GetTempPath(), "pawbloom-autostart-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the login row's test uses the folder, so for the others there is nothing to delete.
        if (Directory.Exists(_config)) Directory.Delete(_config, recursive: true);
    }

    /// <summary>
    /// Gives the stored form of a moment some hours before the host's clock, in that host's own
    /// zone. The conversion can leave the kind unspecified, so it is set to Local before the value
    /// is written.
    /// </summary>
    private static string Stamp(HeadlessHost host, double hoursAgo) =>
        DateUtil.toBinaryStr(DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(host.clock.UtcNow.AddHours(-hoursAgo), host.clock.LocalZone), DateTimeKind.Local));

    /// <summary>
    /// A null means that the key is not written at all. Fullness falls by roughly a point an hour,
    /// so 5 points outlast 4 hours but not 6. The starved row keeps "desktop" in the store and must
    /// still open the room.
    /// </summary>
    public static TheoryData<string, bool, string?, float?, double, string, bool> StartCases => new()
    {
        // case, opening seen, stored mode, stored fullness, hours since it was stored, mode to open, desktop can open
        { "a first start", false, null, null, 0, "room", false },
        { "the opening seen, nothing chosen", true, null, null, 0, "room", true },
        { "left in the room", true, "room", 80f, 1, "room", true },
        { "left on the desktop", true, "desktop", 80f, 1, "desktop", true },
        { "left on the desktop, hungry but not gone", true, "desktop", 5f, 4, "desktop", true },
        { "left on the desktop and starved since", true, "desktop", 5f, 6, "room", false },
        { "an opening not yet seen after a restart of raising", false, "desktop", null, 0, "room", false },
        { "a mode the game does not know", true, "garden", 80f, 1, "room", true },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_host_opens_the_mode_left_in_when_the_puppy_can_go_out(string why, bool openingSeen, string? mode, float? fullness, double hours,
        string expected, bool canOpen)
    {
        var host = new HeadlessHost();
        if (openingSeen) host.store.SetInt("grow_opening_first_boot", 1);
        if (mode != null) host.store.SetString("grow_play_mode", mode);
        // The value and its time are written as a pair, because the present fullness is worked out
        // from both. Without a fullness the hours are not used.
        if (fullness is float f)
        {
            host.store.SetFloat("grow_last_fullness_value", f);
            host.store.SetString("grow_last_fullness_modified", Stamp(host, hours));
        }
        // The case's name is passed as the message so that a failure tells which row broke.
        Assert.True(canOpen == GrowPlayMode.canOpenDesktop(host.runtime), why);
        Assert.True(expected == GrowPlayMode.stored(host.runtime), why);
    }

    [Fact]
    public void The_room_button_takes_the_puppy_out_and_the_choice_is_kept_for_the_next_start()
    {
        PuppyRoomKit k = new(seed: 3, fullness: 80f);
        k.Run(0.5f);
        Button button = GameObject.Find("Canvas/ButtonsView/DesktopButton")!.GetComponent<Button>()!;
        Assert.Equal("デスクトップへ", button.transform.Find("Caption")!.gameObject.GetComponent<Text>()!.text);
        (Vector2 min, Vector2 max) = button.GetComponent<RectTransform>()!.canvasRect;
        // Clicks the middle of the button's rectangle on the canvas instead of calling the
        // handler, so the button must really be reachable there.
        k.host.ClickCanvas((min + max) / 2f);
        Assert.Equal(HostRequest.Desktop, k.runtime.hostRequest);
        Assert.Equal("desktop", k.host.store.GetString("grow_play_mode"));

        // The next start, an hour later, on the same save.
        var next = new HeadlessHost(store: k.host.store, startUtc: k.host.clock.UtcNow.AddHours(1));
        Assert.Equal("desktop", GrowPlayMode.stored(next.runtime));
    }

    [Fact]
    public void The_room_button_does_nothing_while_the_puppy_eats()
    {
        PuppyRoomKit k = new(seed: 3, fullness: 40f);
        k.PutPuppyInView();
        GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Button>()!.Press();
        k.Run(0.2f);
        Button button = GameObject.Find("Canvas/ButtonsView/DesktopButton")!.GetComponent<Button>()!;
        Assert.False(button.interactable);
        // Calls the handler directly, past the disabled button, to show that the handler itself
        // also refuses during a meal.
        GameObject.FindObjectOfType<PuppyRoomUIManager>()!.onClickButton(button.gameObject);
        Assert.Equal(HostRequest.None, k.runtime.hostRequest);
        Assert.Equal("", k.host.store.GetString("grow_play_mode"));
    }

    [Theory]
    [InlineData("LoginModeDesktopButton", "--desktop")]
    [InlineData("LoginModeRoomButton", "--minimised")]
    public void The_login_row_chooses_what_the_start_at_login_opens(string choice, string argument)
    {
        const string launcher = "/home/player/.local/bin/pawbloom";
        string entry = Path.Combine(_config, "autostart", "pawbloom.desktop");
        // Disposed when the method ends, before the class's Dispose removes the folder.
        using var room = new SettingRoom(installation: new FixedInstallation(launcher), autostart: new AutostartEntry(_config));
        room.Open();
        Assert.Equal("へや", room.Part("LoginModeRoomButton").transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("デスクトップ", room.Part("LoginModeDesktopButton").transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);

        // Chosen before the switch is on: the entry written then opens it.
        room.Press(room.Part(choice));
        room.Press(room.Part("LoginStartButton"));
        // The entry is parsed back into its arguments, so the test holds whatever quoting the file
        // uses, and an extra argument would fail it.
        Assert.Equal(new List<string> { launcher, argument }, DesktopEntryReader.ExecArgv(File.ReadAllText(entry)));
        Assert.Equal(GrowSettingBuilder.FILL, room.Part(choice).GetComponent<Image>()!.color);

        // Changed with the switch on: the entry is written anew.
        string other = choice == "LoginModeDesktopButton" ? "LoginModeRoomButton" : "LoginModeDesktopButton";
        // The switch is not pressed again: choosing the other mode must rewrite the file by
        // itself, turning "--desktop" into "--minimised" or the reverse.
        room.Press(room.Part(other));
        Assert.Equal(new List<string> { launcher, argument == "--desktop" ? "--minimised" : "--desktop" }, DesktopEntryReader.ExecArgv(File.ReadAllText(entry)));
        Assert.Equal(GrowSettingBuilder.TRACK, room.Part(choice).GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData(false, "--minimised")]
    [InlineData(true, "--desktop")]
    public void The_entry_opens_the_room_minimised_or_the_desktop(bool desktop, string argument)
    {
        // Builds the text only, so nothing is written to disk here.
        string text = AutostartEntry.Contents("/opt/pawbloom/pawbloom", desktop);
        Assert.Equal(new List<string> { "/opt/pawbloom/pawbloom", argument }, DesktopEntryReader.ExecArgv(text));
    }

    [Fact]
    public void Starving_on_the_desktop_the_puppy_stays_and_can_still_be_fed_the_runaway_waits_for_the_room()
    {
        var k = new DesktopKit(seed: 3, fullness: 10f);
        k.host.store.SetString(GrowSaveKey.NAME, "ポチ");
        // 10 points last a little under 10 hours; minimised for 11.
        k.runtime.SetApplicationPaused(true);
        // The time passes while the application is paused, so the hunger is caught up on resuming
        // rather than frame by frame.
        k.host.PassWallTime(TimeSpan.FromHours(11));
        k.runtime.SetApplicationPaused(false);
        // Leaves time for a runaway or its dialog to appear, so that their absence below means
        // something.
        k.Run(5f);
        GrowModel.Param p = k.controller.getGrowModel()!.param;
        Assert.True(p.isDead);
        Assert.True(k.puppy.activeInHierarchy);
        Assert.Null(GameObject.FindObjectOfType<GrowDialogManager>());
        Assert.False(GrowPlayMode.canOpenDesktop(k.runtime));

        // The meal must be accepted although the model already counts the puppy as dead.
        Assert.True(k.controller.serveMeal());
        k.RunUntil(() => k.state is Puppy.Desktop.Stroll, 60f);
        // The meal fills it to 100, and up to a minute of hunger has passed since. At about a
        // point an hour that is under 0.02, well within the margin.
        Assert.InRange(k.controller.getGrowModel()!.param.fullness, 99.9f, 100f);
        Assert.True(GrowPlayMode.canOpenDesktop(k.runtime));
        // The desktop never restarted raising.
        Assert.Equal("ポチ", k.host.store.GetString(GrowSaveKey.NAME));
    }

    [Fact]
    public void Going_to_the_background_on_the_desktop_keeps_the_weight_and_sets_the_reminders_as_in_the_room()
    {
        var k = new DesktopKit(daysRaised: 10, fullness: 70f);
        var notices = (RecordingLocalNotifications)k.runtime.notifications;
        // The key must be missing beforehand, so that the weight found afterwards can only come
        // from the pause.
        Assert.False(k.host.store.HasKey("grow_last_size_value"));
        k.runtime.SetApplicationPaused(true);
        Assert.Equal(k.controller.getGrowModel()!.param.size, k.host.store.GetFloat("grow_last_size_value"));
        Assert.NotEmpty(notices.pending);
    }

    [Fact]
    public void The_sounds_on_the_desktop_play_at_the_player_s_volume()
    {
        // The volume is put in the store before the scene loads, as a setting kept from an earlier
        // session would be.
        var k = new DesktopKit(beforeLoad: s => s.SetFloat("grow_sound_volume", 0.25f));
        k.Step();
        Assert.Equal(0.25f, global::AudioService.Instance.TargetVolume);
    }
}
