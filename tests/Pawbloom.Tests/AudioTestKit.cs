/*
 * Builds a running headless game around a temporary assets folder and gives audio tests short
 * access to its service, sources, clock and recorded events. The constructor writes the clip
 * files, starts a host on that folder, loads the "room" scene and steps one frame, so a test
 * begins with a live scene.
 */
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>
/// A headless game with a scratch assets folder holding music "a", "b", "c" and effects "x", "y". The
/// recording output only needs the files to exist, so they are empty.
/// </summary>
internal sealed class AudioTestKit : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly ScratchFolder _scratch = new("audio-tests");

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time this is
    /// read.
    /// </summary>
    private string _root => _scratch.path;

    public AudioTestKit(Action? buildScene = null)
    {
        foreach (string name in new[] { "a", "b", "c" }) Touch(Path.Combine("Audio", "BGM", name + ".wav"));
        foreach (string name in new[] { "x", "y" }) Touch(Path.Combine("Audio", "SE", name + ".wav"));
        host = new HeadlessHost(resources: new ResourceStore(_root));
        host.runtime.rethrowExceptions = true;
        host.runtime.scenes.Register("room", buildScene ?? (() => new GameObject("Floor")));
        host.runtime.scenes.Register("park", () => new GameObject("Grass"));
        host.runtime.scenes.LoadScene("room");
        host.Step(FRAME);
    }

    public HeadlessHost host { get; }

    public RecordingAudioOutput output => (RecordingAudioOutput)host.runtime.audio;

    /// <summary>
    /// Looked up at each use, not kept, so the sources below also come from the instance that is
    /// current at that moment.
    /// </summary>
    public AudioService audio => AudioService.Instance;

    public AudioSource first => audio.AudioSources[0];

    public AudioSource second => audio.AudioSources[1];

    public float now => host.runtime.time;

    public IEnumerable<AudioEvent> Events(AudioEventKind kind) => output.events.Where(e => e.kind == kind);

    public void Step() => host.Step(FRAME);

    public void Run(double seconds) => host.Run(seconds, FRAME);

    public void Dispose() => _scratch.Dispose();

    private void Touch(string relative)
    {
        string file = Path.Combine(_root, relative);
        // Creating a directory that already exists does nothing, so several clips can go into one
        // folder.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Array.Empty<byte>());
    }
}
