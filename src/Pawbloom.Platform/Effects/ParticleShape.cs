namespace Pawbloom.Platform;

/// <summary>What each particle looks like when drawn.</summary>
public enum ParticleShape
{
    /// <summary>A soft round dot.</summary>
    Dot,
    Heart,
    /// <summary>A four-pointed twinkle.</summary>
    Sparkle,
}
