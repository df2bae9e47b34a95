namespace Pawbloom.Platform;

/// <summary>The ears of the scene. Output is not positional here, so it only marks that someone listens.</summary>
public sealed class AudioListener : Component
{
}
