namespace Pawbloom.Platform.Ports;

/// <summary>Where the player keeps pictures (the photos the game saves go into a folder inside it). Never throws.</summary>
public interface IPicturesFolder
{
    /// <summary>The folder's full path; it may not exist yet.</summary>
    string Resolve();
}
