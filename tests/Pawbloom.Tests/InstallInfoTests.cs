/*
 * Checks that InstallInfo.Find reads install.json in a given folder and tells three cases apart: a
 * good record, no record, and a damaged one. Each test has its own scratch folder and memory log,
 * because silence or a single warning is part of the expected result.
 */
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The install record beside the program tells the game it runs from an install, and which launcher to call.</summary>
public sealed class InstallInfoTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("installinfo");
    private readonly MemoryLog _log = new();

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void A_record_as_install_sh_writes_it_names_the_launcher_and_the_folder()
    {
        File.WriteAllText(Path.Combine(_dir, "install.json"),
            "{\n  \"launcher\": \"/home/hana/.local/bin/pawbloom\",\n  \"version\": \"v1.2-3-gabc\",\n  \"installed\": \"2026-12-24T09:46:03Z\"\n}\n");

        InstallInfo? info = InstallInfo.Find(_dir + "/", _log);

        Assert.NotNull(info);
        Assert.Equal("/home/hana/.local/bin/pawbloom", info!.launcher);
        // The folder is passed with a trailing slash, and GetFullPath keeps it, so the expected
        // value is built from the same text.
        Assert.Equal(Path.GetFullPath(_dir + "/"), info.appDir);
        Assert.Equal("v1.2-3-gabc", info.version);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Without_a_record_the_game_is_not_installed_and_says_nothing()
    {
        Assert.Null(InstallInfo.Find(_dir, _log));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The rows are a cut-off record, an empty file, bytes that are not JSON, an array, and a
    /// launcher that is missing, a number, blank or relative.
    /// </summary>
    [Theory]
    [InlineData("{\"launcher\": \"/home/hana/.local/bin/paw")]
    [InlineData("")]
    [InlineData("\u0089PNG\r\n\u001a\n")]
    [InlineData("[\"/home/hana/.local/bin/pawbloom\"]")]
    [InlineData("{\"version\": \"v1\"}")]
    [InlineData("{\"launcher\": 7}")]
    [InlineData("{\"launcher\": \"  \"}")]
    [InlineData("{\"launcher\": \"bin/pawbloom\"}")]
    public void A_damaged_record_means_not_installed_with_one_log_line(string content)
    {
        string file = Path.Combine(_dir, "install.json");
        File.WriteAllText(file, content);

        Assert.Null(InstallInfo.Find(_dir, _log));

        (LogLevel level, string message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        // The warning must name the damaged file.
        Assert.Contains(file, message);
        Assert.Contains("not installed", message);
    }
}
