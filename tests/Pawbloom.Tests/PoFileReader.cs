namespace Pawbloom.Tests;

/// <summary>
/// The game's gettext file as the catalogue tests read it: every entry, or a <see cref="FormatException"/> naming
/// each line the reader did not understand.
/// </summary>
internal static class PoFileReader
{
    public static List<PoEntry> Read(string path)
    {
        PoSectionReader file = PoSectionReader.Load(path);
        if (file.problems.Count > 0) throw new FormatException($"{path}: {string.Join("; ", file.problems)}");
        return file.entries;
    }
}
