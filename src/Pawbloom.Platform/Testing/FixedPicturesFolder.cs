using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>A pictures folder at a path the test chooses (and may change).</summary>
public sealed class FixedPicturesFolder : IPicturesFolder
{
    public FixedPicturesFolder(string path) => this.path = path;

    public string path { get; set; }

    public string Resolve() => path;
}
