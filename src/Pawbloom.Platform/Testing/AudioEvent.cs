namespace Pawbloom.Platform.Testing;

/// <summary>One recorded event. <c>volume</c> is the level the listener hears: the channel's, times the scale for one-shots.</summary>
public readonly record struct AudioEvent(double time, string channel, AudioEventKind kind, string? clip, float volume);
