/*
 * Tests the audio debug panel by recording its GUI calls as kind, rectangle and text, and
 * comparing them with exact expected lists. Draw advances the audio kit by a frame and runs the
 * panel once, optionally answering a button as clicked. Button tests therefore draw once to click,
 * then look at the audio service or draw again to see the new state.
 */
using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>The audio debug panel: what it draws and what its buttons do.</summary>
public sealed class AudioDebugPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// audio service and an empty clip cache.
    /// </summary>
    private readonly AudioTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // As the host does: a frame, then the panel.
    private RecordingGui Draw(string? click = null)
    {
        _kit.Step();
        var gui = new RecordingGui { click = click };
        _kit.host.runtime.RunGui(gui);
        return gui;
    }

    [Fact]
    public void Nothing_is_drawn_until_debug_mode_is_on_then_an_empty_cache_says_so()
    {
        AudioService audio = _kit.audio;
        Assert.Empty(Draw().calls);

        audio.DebugMode = true;
        Assert.Equal(new (string, GuiRect, string)[]
        {
            ("box", new GuiRect(10, 10, 200, 50), ""),
            ("label", new GuiRect(10, 35, 80, 20), "Audio clips not found."),
        }, Draw().calls);
    }

    /// <summary>
    /// Rows follow the order in which clips entered the cache: b, x, then a, which PlayBgm loads
    /// itself. They are 25 apart, at 100, 125 and 150, with the stop buttons below; for three clips
    /// the box is 25 * 3 + 150 = 225 high.
    /// </summary>
    [Fact]
    public void A_filled_cache_lists_every_clip_marks_the_current_one_and_formats_numbers_the_same_everywhere()
    {
        AudioService audio = _kit.audio;
        audio.DebugMode = true;
        audio.LoadBgm("b");
        audio.LoadSe("x");
        audio.PlayBgm("a");
        audio.TargetVolume = 0.5f;
        audio.CrossFadeRatio = 0.25f;

        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a decimal comma must not reach the panel
        RecordingGui gui;
        try
        {
            gui = Draw();
        }
        finally
        {
            // Restored even if drawing throws, so the German culture does not leak into whatever
            // runs next on this thread.
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(new (string, GuiRect, string)[]
        {
            ("box", new GuiRect(10, 10, 200, 25 * 3 + 150), ""),
            ("label", new GuiRect(20, 30, 180, 20), "Target Volume : 0.50"),
            ("label", new GuiRect(20, 50, 180, 20), "Time to Fade : 3.00"),
            ("label", new GuiRect(20, 70, 180, 20), "Crossfade Ratio : 0.25"),
            ("button", new GuiRect(20, 100, 40, 20), "Play"),
            ("label", new GuiRect(70, 100, 1000, 20), "[_] b"),
            ("button", new GuiRect(20, 125, 40, 20), "Play"),
            ("label", new GuiRect(70, 125, 1000, 20), "[_] x"),
            ("button", new GuiRect(20, 150, 40, 20), "Play"),
            ("label", new GuiRect(70, 150, 1000, 20), "[X] a"),
            ("button", new GuiRect(20, 175, 180, 20), "Stop"),
            ("button", new GuiRect(20, 200, 180, 20), "Stop Immediately"),
        }, gui.calls);
    }

    [Fact]
    public void The_buttons_play_a_row_stop_with_a_fade_and_stop_at_once()
    {
        AudioService audio = _kit.audio;
        audio.DebugMode = true;
        audio.LoadBgm("b");
        audio.PlayBgm("a");

        Draw(click: "Play"); // the first row: "b"
        Assert.Equal("b", audio.CurrentAudioSource?.clip?.name);
        Assert.True(audio.CurrentAudioSource!.isPlaying);
        Assert.Contains(Draw().calls, c => c.text == "[X] b");

        Draw(click: "Stop");
        _kit.Run(1.0);
        Assert.True(audio.CurrentAudioSource!.isPlaying);
        // The fade takes 3 seconds, so after 1 second about two thirds of full volume, 0.67,
        // should be left and the source must still be playing.
        Assert.InRange(audio.CurrentAudioSource.volume, 0.6f, 0.7f);

        Draw(click: "Stop Immediately");
        Assert.Null(audio.CurrentAudioSource);
        // Every source is checked, not just the current one, because a source still fading out
        // from the earlier change of track has to fall silent too.
        Assert.DoesNotContain(audio.AudioSources, s => s.isPlaying);
        Assert.All(Draw().calls.Where(c => c.kind == "label" && c.text.StartsWith('[')), c => Assert.StartsWith("[_]", c.text));
    }
}
