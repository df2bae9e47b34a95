/*
 * Runs the game's debug commands in a real settings room and checks what each puts on screen.
 * Commands are looked up by key hint and run through the runtime, so no key press is simulated.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>The debug commands the game hands its host: F1 the audio panel, F2 the sample messages.</summary>
public sealed class GameDebugKeysTests
{
    private static List<(string kind, GuiRect rect, string text)> Panel(SettingRoom room)
    {
        // A frame is stepped first so that the effect of a command just run is in place before the
        // GUI pass is recorded. An empty list means nothing was drawn.
        room.host.Step();
        var gui = new RecordingGui();
        room.runtime.RunGui(gui);
        return gui.calls;
    }

    [Fact]
    public void The_game_offers_its_two_commands_on_F1_and_F2()
    {
        using var room = new SettingRoom();

        Assert.Equal(new[] { ("audio panel", "F1"), ("showcase", "F2") }, room.runtime.debugCommands.all.Select(c => (c.name, c.keyHint)));
    }

    [Fact]
    public void F1_shows_the_audio_panel_and_hides_it_again()
    {
        using var room = new SettingRoom();
        DebugCommand f1 = room.runtime.debugCommands.ForKey("F1")!;
        Assert.Empty(Panel(room));

        room.runtime.debugCommands.Run(f1);
        Assert.Contains(("label", new GuiRect(10, 35, 80, 20), "Audio clips not found."), Panel(room));

        // The same command works as a toggle, so the second run must leave the GUI pass empty
        // again.
        room.runtime.debugCommands.Run(f1);
        Assert.Empty(Panel(room));
    }

    [Fact]
    public void F2_puts_the_sample_dialog_and_tickers_on_screen()
    {
        using var room = new SettingRoom();

        room.runtime.debugCommands.Run(room.runtime.debugCommands.ForKey("F2")!);
        room.host.Run(1.0);

        string[] shown = GameObject.FindObjectsOfType<Text>().Select(t => t.text).ToArray();
        Assert.Contains("こんにちは！\nこいぬのおへやへようこそ。", shown);
        // The message may still be queued or already be on display, so both places are searched.
        Assert.Contains("こいぬがあなたを見ています。", GrowTickerManager.Instance.tasks.Select(t => t.message).Append(GrowTickerManager.Instance.tickerTextUI?.text));
    }
}
