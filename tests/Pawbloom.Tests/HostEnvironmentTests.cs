/*
 * Checks how the data folder and the language are chosen from an option, environment variables and
 * a culture name, and how the log behaves when its file fills up or cannot be made. The choosing
 * tests pass in a lookup function from Env, so the variables are the test's own and not those of
 * the machine. The log tests write real files under the temp folder and delete them in a finally
 * block.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Tests;

public sealed class HostEnvironmentTests
{
    /// <summary>
    /// A name that is not listed gives null, as an unset variable would: FirstOrDefault falls back
    /// to a tuple whose two strings are null.
    /// </summary>
    private static Func<string, string?> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    /// <summary>
    /// An empty own variable and a relative XDG path are both passed over. "/own" is used as it
    /// stands, while "/xdg" gets "/pawbloom" added.
    /// </summary>
    [Theory]
    [InlineData("/chosen", "/own", "/xdg", "/home/p", "/chosen")]
    [InlineData(null, "/own", "/xdg", "/home/p", "/own")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/pawbloom")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/pawbloom")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/pawbloom")]
    public void Data_folder_follows_option_then_own_variable_then_xdg_then_home(string? chosen, string? own, string? xdg, string home, string expected)
    {
        var vars = new List<(string, string)> { ("HOME", home) };
        if (own != null) vars.Add(("PAWBLOOM_DATA_DIR", own));
        if (xdg != null) vars.Add(("XDG_DATA_HOME", xdg));
        Assert.Equal(expected, HostEnvironment.ResolveDataDir(chosen, Env(vars.ToArray())));
    }

    /// <summary>
    /// "C" names no language, so the culture decides; "fr_FR" does name one, so the ja-JP culture
    /// beside it is not asked.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "fr-FR", SystemLanguage.Japanese)]
    [InlineData("en_US.UTF-8", "ja-JP", SystemLanguage.English)]
    [InlineData("fr_FR.UTF-8", "ja-JP", SystemLanguage.Other)]
    [InlineData("C.UTF-8", "ja-JP", SystemLanguage.Japanese)]
    [InlineData(null, "en-GB", SystemLanguage.English)]
    [InlineData(null, "", SystemLanguage.Other)]
    public void Language_comes_from_the_locale_and_unknown_ones_are_not_japanese(string? lang, string culture, SystemLanguage expected)
    {
        var env = lang == null ? Env() : Env(("LANG", lang));
        Assert.Equal(expected, HostEnvironment.ResolveLanguage(null, env, culture));
    }

    [Fact]
    public void Chosen_language_wins_over_the_environment()
    {
        Assert.Equal(SystemLanguage.English, HostEnvironment.ResolveLanguage(SystemLanguage.English, Env(("LANG", "ja_JP.UTF-8")), "ja-JP"));
        Assert.Equal(SystemLanguage.Japanese, HostEnvironment.ResolveLanguage(SystemLanguage.Japanese, Env(("LANGUAGE", "en_US:en")), "en-US"));
    }

    [Fact]
    public void Log_file_stays_bounded_and_keeps_the_latest_lines()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pawbloom-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(dir, "pawbloom.log");
            var console = new StringWriter();
            // The fixed clock makes the time stamp predictable. A thousand messages of 50
            // characters are at least 50,000 bytes against a limit of 4096, so the file has to
            // roll over many times.
            using (var log = new ConsoleFileLog(file, () => new DateTime(2026, 1, 2, 3, 4, 5), maxBytes: 4096, console: console))
            {
                for (int i = 0; i < 1000; i++) log.Write(LogLevel.Info, $"line {i:0000} " + new string('x', 40));
            }
            Assert.True(new FileInfo(file).Length <= 4096);
            Assert.True(new FileInfo(file + ".1").Length <= 4096);
            Assert.Equal(2, Directory.GetFiles(dir).Length);
            Assert.EndsWith("line 0999 " + new string('x', 40), File.ReadAllLines(file).Last());
            // The first line has long left the two files, but the console still has it.
            Assert.Contains("2026-01-02 03:04:05.000 [Info] line 0000", console.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Log_that_cannot_write_its_file_still_writes_standard_error()
    {
        // A file stands where a parent folder is needed, so the log's folder cannot be created.
        string blocker = Path.GetTempFileName();
        try
        {
            var console = new StringWriter();
            using var log = new ConsoleFileLog(Path.Combine(blocker, "sub", "pawbloom.log"), () => DateTime.UnixEpoch, console: console);
            log.Write(LogLevel.Error, "first");
            log.Write(LogLevel.Error, "second");
            string text = console.ToString();
            Assert.Contains("first", text);
            Assert.Contains("second", text);
            Assert.Contains("cannot be written", text);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
