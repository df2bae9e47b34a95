namespace Pawbloom.Platform.Ports;

/// <summary>Whether the game runs from an install, and the launcher that starts the installed game.</summary>
public interface IInstallation
{
    bool isInstalled { get; }

    /// <summary>The installed launcher's full path; null when not installed.</summary>
    string? launcher { get; }
}
