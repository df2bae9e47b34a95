using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The real window under a virtual X server (Mesa's llvmpipe): the multisampling it is made with for each picture choice.</summary>
[Collection(SerialCollection.NAME)]
public sealed class QualityDesktopTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("quality");

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData(null, "picture auto: no multisampling.", true)]
    [InlineData(1, "picture fine: 4x multisampling.", false)]
    [InlineData(2, "picture light: no multisampling.", true)]
    public void On_a_software_renderer_the_window_gets_multisampling_only_when_fine_is_chosen_and_is_shown(int? stored, string expected, bool layered)
    {
        string data = Path.Combine(_scratch.path, $"q{stored}");
        var entries = TutorialSeen.Entries.ToList();
        if (stored is int q) entries.Add(new("grow_render_quality", StoreValue.Of(q)));
        SignedSave.Write(data, entries);
        string dll = DesktopSmokeTests.DesktopDll();
        string script = $"dotnet '{dll}' --frames 90 --data-dir '{data}' --lang ja --mute & game=$!; {DesktopSmokeTests.WaitUntilReady(data)}; " +
            "echo \"shown=$(xdotool search --onlyvisible --name '^Pawbloom$' | head -1)\"; wait $game";
        (int code, string output) = DesktopSmokeTests.RunShellUnderX(script);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        string line = Assert.Single(log.Split('\n'), l => l.Contains("GL renderer \"", StringComparison.Ordinal));
        Assert.Contains("llvmpipe", line);
        Assert.Contains("(software)", line);
        Assert.EndsWith(expected, line.TrimEnd());
        Assert.DoesNotContain("offers no multisampling", log);
        // The window is made hidden and shown once placed: it must not stay hidden.
        Assert.Matches(@"shown=\d+", output);
        // Without multisampling the interface and the still scene are kept in layers (a layer has no samples).
        if (layered) Assert.Matches(@"Layers: the interface drawn \d+ times in \d+ frames; the still scene drawn \d+ times, laid down in \d+ frames", log);
        else Assert.DoesNotContain("Layers:", log);
        Assert.DoesNotContain("could not be kept in a layer", log);
    }
}
