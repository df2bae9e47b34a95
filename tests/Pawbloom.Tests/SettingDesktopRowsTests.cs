/*
 * Drives the start-at-login switch and the unfocused frame rate through a headless settings room,
 * then checks the results on disk, in the settings store and in the captions shown. xUnit builds a
 * new instance of the class for each test case, so every case works on its own configuration path,
 * which Dispose clears afterwards. The panel tests build a SettingRoom, open it, press a part and
 * read back both the interface and the autostart file. The path and quoting tests call
 * AutostartEntry directly and let DesktopEntryReader parse what was written. The frame rate test
 * has no use for the folder: it carries one settings store from a first room to a second.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The settings panel's desktop rows: the start at login (an XDG autostart entry under a scratch configuration
/// folder) and the frame rate of a window left unfocused.
/// </summary>
public sealed class SettingDesktopRowsTests : IDisposable
{
    private const string LAUNCHER = "/home/player/.local/bin/pawbloom";

    /// <summary>
    /// Only a name is made up here, not a folder. Tests that expect nothing to be written rely on
    /// this, since they check that the path still does not exist.
    /// </summary>
    private readonly string _config = Path.Combine(Path.GetTempPath(), "pawbloom-autostart-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The path may be a folder, a plain file (one test makes it so) or missing altogether, and
    /// each must pass without an exception.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_config)) Directory.Delete(_config, recursive: true);
        else if (File.Exists(_config)) File.Delete(_config);
    }

    /// <summary>
    /// Spelled out here instead of asked from AutostartEntry, so a change of folder or file name
    /// there makes these tests fail.
    /// </summary>
    private string entryPath => Path.Combine(_config, "autostart", "pawbloom.desktop");

    /// <summary>
    /// The row needs an installation with a launcher path to be shown; with only the autostart
    /// entry given it stays hidden, as a test below checks.
    /// </summary>
    private SettingRoom InstalledRoom(MemorySettingsStore? store = null) =>
        new(store: store, installation: new FixedInstallation(LAUNCHER), autostart: new AutostartEntry(_config));

    private static string SwitchText(SettingRoom room) => room.Part("LoginStartButton").transform.Find("Text")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_switch_writes_the_entry_with_the_launcher_and_removes_it_again()
    {
        using SettingRoom room = InstalledRoom();
        room.Open();
        Assert.True(room.Part("LoginStartRow").activeInHierarchy);
        Assert.Equal("ログイン時に起動", room.Part("LoginStartCaption").GetComponent<Text>()!.text);
        Assert.Equal("オフ", SwitchText(room));
        Assert.False(File.Exists(entryPath));

        // The file is looked for right after the press, with no further frames run by the test, so
        // the entry must be on disk once the click has been handled.
        room.Press(room.Part("LoginStartButton"));
        Assert.True(File.Exists(entryPath));
        string[] lines = File.ReadAllLines(entryPath);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        // This path has no character that needs quoting, so it stands bare in Exec; a path with a
        // space must be quoted, as a later test checks.
        Assert.Contains("Exec=/home/player/.local/bin/pawbloom --minimised", lines);
        Assert.Contains("X-GNOME-Autostart-enabled=true", lines);
        Assert.Equal("オン", SwitchText(room));

        room.Press(room.Part("LoginStartButton"));
        Assert.False(File.Exists(entryPath));
        Assert.Equal("オフ", SwitchText(room));
    }

    [Fact]
    public void The_switch_shows_whether_the_entry_is_there_not_what_was_last_asked()
    {
        using SettingRoom room = InstalledRoom();
        // Written through a second AutostartEntry on the same folder, so the room's own object was
        // not asked for anything and the panel can only learn of the entry from the disk.
        new AutostartEntry(_config).Enable(LAUNCHER);
        room.Open();
        Assert.Equal("オン", SwitchText(room));

        // Removed behind the game's back (by hand, by the uninstaller): the next opening shows it off.
        room.screen.hide();
        // One second outlasts the 0.6 s lift-out, so the panel is fully hidden before it is opened
        // again.
        room.host.Run(1.0);
        File.Delete(entryPath);
        room.Open();
        Assert.Equal("オフ", SwitchText(room));
    }

    [Fact]
    public void Run_from_the_source_folder_the_row_is_hidden_and_nothing_is_written()
    {
        // Leaving out the installation is what stands for a run from the source folder here.
        using var room = new SettingRoom(autostart: new AutostartEntry(_config));
        room.Open();
        Assert.False(room.Part("LoginStartRow").activeInHierarchy);
        // A hidden row cannot be reached with the pointer, so the handler is called directly: it
        // has to refuse by itself and not count on the row being hidden.
        room.screen.onUIEvent(room.Part("LoginStartButton"));
        Assert.False(Directory.Exists(_config));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_ticker_message_and_the_switch_springs_back()
    {
        // The configuration folder is a file: no autostart folder can be made in it.
        Directory.CreateDirectory(Path.GetDirectoryName(_config)!);
        // WriteAllText creates no folders, so the parent had to be made first. With a file at this
        // path, creating "autostart" beneath it fails for any user, whatever the permissions.
        File.WriteAllText(_config, "");
        using SettingRoom room = InstalledRoom();
        room.Open();

        room.Press(room.Part("LoginStartButton"));
        Assert.Equal("オフ", SwitchText(room));
        GrowTickerManager ticker = GrowTickerManager.Instance;
        // The message may still wait in the queue or already be on the ticker, so both places are
        // searched.
        Assert.Contains("ログイン時の起動を設定できませんでした", ticker.tasks.Select(t => t.message).Append(ticker.tickerTextUI?.text));
        room.host.Run(1.0);
        Assert.True(room.screen.isShown);
    }

    [Theory]
    [InlineData("/cfg", "/home/p", "/cfg")]
    [InlineData(null, "/home/p", "/home/p/.config")]
    [InlineData("", "/home/p", "/home/p/.config")]
    [InlineData("relative/cfg", "/home/p", "/home/p/.config")] // not absolute: ignored, as the XDG rules say
    public void The_entry_goes_under_XDG_CONFIG_HOME_else_the_home_s_config(string? xdg, string home, string expected)
    {
        // Stands in for the process environment, so the cases depend neither on the machine's
        // variables nor change them.
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, AutostartEntry.ConfigHome(Env));
        Assert.Equal(Path.Combine(expected, "autostart", "pawbloom.desktop"), new AutostartEntry(AutostartEntry.ConfigHome(Env)).path);
    }

    [Fact]
    public void A_launcher_path_with_spaces_is_quoted_in_Exec()
    {
        string text = AutostartEntry.Contents("/home/a player/.local/bin/pawbloom");
        Assert.Contains("Exec=\"/home/a player/.local/bin/pawbloom\" --minimised\n", text);
    }

    /// <summary>
    /// Reads the entry back instead of comparing its text, so any correct form of escaping passes.
    /// The paths hold what Exec treats specially: spaces, quotes, backslashes, dollar signs,
    /// backticks and percent signs. For example "/home/100%/..." must come back with a single
    /// percent sign and as one argument, followed only by "--minimised".
    /// </summary>
    [Theory]
    [InlineData("/home/a player/.local/bin/pawbloom")]
    [InlineData("/home/100%/.local/bin/pawbloom")]
    [InlineData("/home/%u %%f/.local/bin/pawbloom")]
    [InlineData("/home/say \"hi\"/.local/bin/pawbloom")]
    [InlineData("/home/$HOME/.local/bin/pawbloom")]
    [InlineData("/home/`id`/.local/bin/pawbloom")]
    [InlineData("/home/back\\slash\\\\/.local/bin/pawbloom")]
    [InlineData("/home/it's & (more); <~>|*?#/.local/bin/pawbloom")]
    [InlineData("/home/こいぬ/.local/bin/pawbloom")]
    [InlineData("/home/player/.local/bin/pawbloom")]
    public void The_entry_is_valid_and_reads_back_as_the_launcher_whatever_its_path_holds(string launcher)
    {
        // Null is the result for success; a refusal would give something else and stop the test
        // before the file is read.
        Assert.Null(new AutostartEntry(_config).Enable(launcher));
        Assert.Equal("", DesktopEntryReader.Validate(entryPath));
        Assert.Equal(new[] { launcher, "--minimised" }, DesktopEntryReader.ExecArgv(File.ReadAllText(entryPath)));
    }

    /// <summary>
    /// The cases go beyond line breaks and tabs: escape, delete (U+007F) and U+0085 are control
    /// characters too and must be refused alike.
    /// </summary>
    [Theory]
    [InlineData("/home/a\nb/.local/bin/pawbloom")]
    [InlineData("/home/a\tb/.local/bin/pawbloom")]
    [InlineData("/home/a\rb/.local/bin/pawbloom")]
    [InlineData("/home/a\u001bb/.local/bin/pawbloom")]
    [InlineData("/home/a\u007fb/.local/bin/pawbloom")]
    [InlineData("/home/a\u0085b/.local/bin/pawbloom")]
    public void A_launcher_path_with_a_control_character_is_refused_with_the_ticker_and_nothing_is_written(string launcher)
    {
        using var room = new SettingRoom(installation: new FixedInstallation(launcher), autostart: new AutostartEntry(_config));
        room.Open();

        room.Press(room.Part("LoginStartButton"));
        Assert.Equal("オフ", SwitchText(room));
        GrowTickerManager ticker = GrowTickerManager.Instance;
        Assert.Contains("ログイン時の起動を設定できませんでした", ticker.tasks.Select(t => t.message).Append(ticker.tickerTextUI?.text));
        // One and the same log line must meet all the conditions. It must also be free of raw line
        // breaks and tabs, so a launcher path quoted in it cannot split the line.
        Assert.Contains(room.host.log.Lines.Select(l => l.Message), l => l.Contains("start at login not changed", StringComparison.Ordinal)
            && l.Contains("control character", StringComparison.Ordinal) && !l.Any(c => c is '\n' or '\t' or '\r'));
        Assert.False(Directory.Exists(_config), "something was written for a launcher no entry can hold");
    }

    [Theory]
    [InlineData("FrameRate20Button", 20)]
    [InlineData("FrameRate60Button", 60)]
    [InlineData("FrameRate30Button", 30)]
    public void The_unfocused_frame_rate_is_chosen_on_the_panel_and_kept_for_the_next_start(string button, int rate)
    {
        // The store outlives the first room and is handed to the second, which is how a restart
        // with the same save is played here.
        var store = new MemorySettingsStore();
        using (var room = new SettingRoom(store: store))
        {
            room.Open();
            Assert.Equal("バックグラウンドのFPS", room.Part("FrameRateCaption").GetComponent<Text>()!.text);
            // Nothing stored yet: 20 is the one chosen.
            Assert.Equal(GrowSettingBuilder.FILL, room.Part("FrameRate20Button").GetComponent<Image>()!.color);
            room.Press(room.Part(button));
            Assert.Equal(rate, store.GetInt("grow_unfocused_frame_rate"));
            // All three buttons are checked, so a press that lights the new one but leaves the old
            // one lit fails as well.
            foreach (string other in new[] { "FrameRate20Button", "FrameRate30Button", "FrameRate60Button" })
                Assert.Equal(other == button ? GrowSettingBuilder.FILL : GrowSettingBuilder.TRACK, room.Part(other).GetComponent<Image>()!.color);
        }
        using var again = new SettingRoom(store: store);
        // Read without opening the panel: the rate must be loaded when the room starts, not when
        // the row is first shown.
        Assert.Equal(rate, GrowSettingManager.Instance.getParam().unfocused_frame_rate);
    }
}
