using Pawbloom.Platform;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The game's own scenes in a headless runtime, as the room and park kits and the tests that need only a host build
/// them: errors surface in the test, and the player has seen the opening and the first-time dialogs unless told otherwise.
/// </summary>
internal static class SceneKit
{
    /// <summary>Readies <paramref name="host"/> for the game's scenes without loading one; the host.</summary>
    public static HeadlessHost Prepare(HeadlessHost host, bool tutorialSeen = true)
    {
        host.runtime.rethrowExceptions = true;
        if (tutorialSeen) TutorialSeen.Mark(host.runtime.store);
        GrowScenes.register(host.runtime);
        return host;
    }

    /// <summary>
    /// Readies <paramref name="host"/>, loads <paramref name="scene"/> and runs one frame, or <paramref name="seconds"/>
    /// of frames when given; the host.
    /// </summary>
    public static HeadlessHost Enter(HeadlessHost host, string scene = GrowScenes.ROOM, double? seconds = null, bool tutorialSeen = true)
    {
        Prepare(host, tutorialSeen);
        host.runtime.scenes.LoadScene(scene);
        if (seconds is double s) host.Run(s);
        else host.Step();
        return host;
    }

    /// <summary>The room on a host of its own: <c>SceneKit.Room()</c> for the defaults.</summary>
    public static HeadlessHost Room(ISettingsStore? store = null) => Enter(new HeadlessHost(store: store));
}
