using System.Globalization;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The real program hearing recorded speech through <c>--mic-wav</c>, and refusing files it cannot use.</summary>
[Collection(SerialCollection.NAME)]
public sealed class VoiceSmokeTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("voice");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    /// <summary>A signed save of a strolling puppy (too hungry to be found asleep) with voice input on or off.</summary>
    private string Save(string name, bool voice)
    {
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        string fedAt = DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
        SignedSave.Write(data,
        [
            new("grow_last_fullness_value", StoreValue.Of(40f)),
            new("grow_last_fullness_modified", StoreValue.Of(fedAt)),
            new("grow_name", StoreValue.Of("ポチ")),
            new("grow_mic", StoreValue.Of(voice ? 1 : 0)),
            // Past the opening, which would otherwise play first.
            new("grow_opening_first_boot", StoreValue.Of(1)),
        ]);
        return data;
    }

    private static string Log(string data) => File.ReadAllText(Path.Combine(data, "pawbloom.log"));

    [Fact]
    public void recorded_speech_through_mic_wav_calls_the_puppy()
    {
        string data = Save("speech", voice: true);
        (int code, string output) = DesktopSmokeTests.RunGame("--frames", "240", "--data-dir", data, "--lang", "ja", "--mic-wav", VoiceRoomTests.SpeechPath);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string log = Log(data);
        Assert.Contains("stands in for the microphone", log);
        Assert.Contains("Voice input: the puppy heard the call and comes.", log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_default_capture_device_is_opened_or_its_absence_is_one_log_line(bool device)
    {
        // ALSA is set up in a home of the game's own: its default device is a sound card that does not exist, or
        // the file plugin reading a file (unpaced, so it proves the device path opens, not what the puppy hears).
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        string raw = Path.Combine(_dir, "speech.raw");
        File.WriteAllBytes(raw, new byte[88200]);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), device
            ? $"pcm.!default {{\n type file\n slave.pcm \"null\"\n file \"/dev/null\"\n infile \"{raw}\"\n format \"raw\"\n}}\n"
            : "pcm.!default {\n type hw\n card 99\n}\n");
        string data = Save(device ? "device" : "no-device", voice: true);
        (int code, string output) = DesktopSmokeTests.Run("1280x1100", new Dictionary<string, string?> { ["HOME"] = home },
            "dotnet", DesktopSmokeTests.DesktopDll(), "--frames", "60", "--data-dir", data, "--lang", "ja", "--mute");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string[] failures = Log(data).Split('\n').Where(l => l.Contains("Voice input: no microphone could be opened", StringComparison.Ordinal)).ToArray();
        Assert.Equal(device ? 0 : 1, failures.Length);
    }

    [Fact]
    public void with_voice_input_off_the_same_speech_calls_nobody()
    {
        string data = Save("off", voice: false);
        (int code, string output) = DesktopSmokeTests.RunGame("--frames", "120", "--data-dir", data, "--lang", "ja", "--mic-wav", VoiceRoomTests.SpeechPath);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("the puppy heard the call", Log(data));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("text")]
    public void a_mic_wav_that_cannot_be_used_is_refused_with_one_line_and_the_game_runs_without_voice(string kind)
    {
        string data = Save("bad-" + kind, voice: true);
        string path = Path.Combine(_dir, kind + ".wav");
        if (kind == "text") File.WriteAllText(path, "not a recording");
        (int code, string output) = DesktopSmokeTests.RunGame("--frames", "30", "--data-dir", data, "--lang", "ja", "--mic-wav", path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string[] refused = Log(data).Split('\n').Where(l => l.Contains("--mic-wav:", StringComparison.Ordinal)).ToArray();
        Assert.Single(refused);
        Assert.Contains("running without voice input", refused[0]);
        Assert.Contains(kind == "missing" ? "cannot be read" : "not a WAV", refused[0]);
        // The voice setting in the save is kept for a later run with a working microphone.
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(1, saved.RootElement.GetProperty("data").GetProperty("ints").GetProperty("grow_mic").GetInt32());
    }
}
