namespace Pawbloom.Platform;

/// <summary>
/// A notification a reminder showed: its id, and which bus and which server instance gave it. Ids restart with
/// every server, so an id is only closed while the same server (its unique name on the same bus) still runs.
/// </summary>
public sealed record ShownNotice(string busId, string owner, uint id)
{
    public string ToLine() => $"{busId} {owner} {id}";

    /// <summary>One line of the shown file; null for a damaged one.</summary>
    public static ShownNotice? Parse(string line)
    {
        string[] parts = line.Trim().Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[1].StartsWith(':')) return null;
        return uint.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out uint id)
            ? new ShownNotice(parts[0], parts[1], id)
            : null;
    }
}
