using System.Text.Json;

namespace Pawbloom.Tests;

/// <summary>The real program's first start on an English desktop: it asks the language unless the command line gives one.</summary>
[Collection(SerialCollection.NAME)]
public sealed class LanguageDesktopTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("language-desktop");

    public void Dispose() => _scratch.Dispose();

    private static readonly Dictionary<string, string?> EnglishDesktop = new()
    {
        ["LANGUAGE"] = "en_US",
        ["LC_ALL"] = "en_US.UTF-8",
        ["LANG"] = "en_US.UTF-8",
    };

    [Theory]
    [InlineData(null, true)]
    [InlineData("en", false)]
    [InlineData("ja", false)]
    public void A_first_start_on_an_English_desktop_asks_the_language_unless_the_command_line_chose_it(string? lang, bool asked)
    {
        string data = _scratch["data-" + (lang ?? "none")];
        string shot = _scratch["shot-" + (lang ?? "none") + ".png"];
        var args = new List<string> { "dotnet", DesktopSmokeTests.DesktopDll(), "--frames", "40", "--screenshot", shot, "--data-dir", data, "--mute" };
        if (lang != null) args.AddRange(["--lang", lang]);
        (int code, string output) = DesktopSmokeTests.Run("1280x1100", EnglishDesktop, args.ToArray());
        Assert.True(code == 0, $"exit code {code}\n{output}");

        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        string line = log.Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal));
        Assert.Equal(asked, line.Contains(@"ことばをえらんでください\nChoose your language | 日本語 | English", StringComparison.Ordinal));
        // The command line's language is for its run only: nothing is stored, so a later start without it still asks.
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.False(saved.RootElement.ToString().Contains("grow_language", StringComparison.Ordinal));
    }
}
