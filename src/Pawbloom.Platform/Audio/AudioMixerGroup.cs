namespace Pawbloom.Platform;

/// <summary>A named route of the output mix; sources routed to the same group share its treatment.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name) => this.name = name;

    public string name { get; }

    public override string ToString() => name;
}
