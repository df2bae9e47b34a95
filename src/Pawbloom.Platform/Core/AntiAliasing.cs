namespace Pawbloom.Platform;

/// <summary>
/// How many samples a pixel of the window gets. Multisampling is almost free on a graphics card but shades every
/// edge pixel four times on a software renderer, which then spends most of the frame on it; so by default only
/// a renderer known to be software goes without. A renderer string that is empty or not recognised counts as hardware.
/// </summary>
public static class AntiAliasing
{
    /// <summary>Samples a pixel gets with anti-aliasing on: the picture the game has always had.</summary>
    public const int FINE_SAMPLES = 4;

    /// <summary>The names Mesa's software rasterisers report in GL_RENDERER.</summary>
    public static readonly IReadOnlyList<string> SOFTWARE_RENDERERS = new[] { "llvmpipe", "softpipe", "swrast" };

    /// <summary>Whether the GL_RENDERER text names a software rasteriser (case does not matter).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (string name in SOFTWARE_RENDERERS)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The samples a pixel gets for this renderer and the player's choice: 0 (none) or <see cref="FINE_SAMPLES"/>.</summary>
    public static int Samples(string? renderer, RenderQuality quality) => quality switch
    {
        RenderQuality.Fine => FINE_SAMPLES,
        RenderQuality.Light => 0,
        _ => IsSoftware(renderer) ? 0 : FINE_SAMPLES,
    };

    /// <summary>A stored choice, or <see cref="RenderQuality.Auto"/> where what is stored is not one of them.</summary>
    public static RenderQuality Stored(int stored) =>
        Enum.IsDefined(typeof(RenderQuality), stored) ? (RenderQuality)stored : RenderQuality.Auto;
}
