using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>How many samples the window's pixels get, from the GL_RENDERER text and the player's picture choice.</summary>
public sealed class AntiAliasingTests
{
    [Theory]
    // Mesa's software rasterisers, however the driver words and cases it: no multisampling left to themselves.
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("LLVMPIPE (LLVM 17.0.6, 128 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("Mesa X11 SWRast", 0)]
    [InlineData("Gallium 0.4 on llvmpipe", 0)]
    // Graphics cards keep the picture they always had, a card whose driver is built with LLVM included.
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 4)]
    [InlineData("virgl", 4)]
    // Nothing readable, or a name not known: counted as hardware.
    [InlineData("", 4)]
    [InlineData("   ", 4)]
    [InlineData(null, 4)]
    [InlineData("Some Future Renderer", 4)]
    public void Left_to_decide_a_software_renderer_goes_without_multisampling_and_any_other_keeps_4x(string? renderer, int samples)
    {
        Assert.Equal(samples, AntiAliasing.Samples(renderer, RenderQuality.Auto));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2")]
    [InlineData("")]
    public void The_players_choice_overrides_the_renderer_either_way(string renderer)
    {
        Assert.Equal(4, AntiAliasing.Samples(renderer, RenderQuality.Fine));
        Assert.Equal(0, AntiAliasing.Samples(renderer, RenderQuality.Light));
    }

    [Theory]
    [InlineData(0, RenderQuality.Auto)]
    [InlineData(1, RenderQuality.Fine)]
    [InlineData(2, RenderQuality.Light)]
    [InlineData(3, RenderQuality.Auto)]
    [InlineData(-1, RenderQuality.Auto)]
    [InlineData(int.MaxValue, RenderQuality.Auto)]
    public void A_stored_choice_reads_back_and_anything_else_lets_the_renderer_decide(int stored, RenderQuality expected)
    {
        Assert.Equal(expected, AntiAliasing.Stored(stored));
    }
}
