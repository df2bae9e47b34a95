using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>A documents folder at a path the test chooses (and may change).</summary>
public sealed class FixedDocumentsFolder : IDocumentsFolder
{
    public FixedDocumentsFolder(string path) => this.path = path;

    public string path { get; set; }

    public string Resolve() => path;
}
