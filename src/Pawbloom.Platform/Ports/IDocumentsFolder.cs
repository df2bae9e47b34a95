namespace Pawbloom.Platform.Ports;

/// <summary>Where the player keeps documents (files the game exports for other programs go there). Never throws.</summary>
public interface IDocumentsFolder
{
    /// <summary>The folder's full path; it may not exist yet. May start a program: call it off the frame thread.</summary>
    string Resolve();
}
