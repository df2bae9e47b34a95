/*
 * Runs the room for a quarter second after each change and reads back the puppy's localScale, so
 * the scale must be rewritten while frames run.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Growth;

namespace Pawbloom.Tests;

/// <summary>The room's puppy takes the growth scale, or a fixed one set for trying things out.</summary>
public sealed class PuppyGrowScalerTests
{
    [Fact]
    public void The_puppy_follows_the_growth_scale_unless_a_fixed_scale_is_set()
    {
        var k = new PuppyRoomKit(5, fullness: 50f);
        GrowScaler scaler = k.puppy.GetComponent<GrowScaler>()!;
        float growth = k.controller.getGrowModel()!.param.scale;
        Assert.True(growth > 0f);

        // Three times the expected size, so the check cannot pass on a scale left over from
        // loading.
        k.puppy.transform.localScale = new Vector3(growth * 3f);
        k.Run(0.25f);
        Assert.Equal(new Vector3(growth), k.puppy.transform.localScale);

        scaler.DEBUG_SCALE = 1.7f;
        k.Run(0.25f);
        Assert.Equal(new Vector3(1.7f), k.puppy.transform.localScale);

        // Zero means no fixed scale: the growth scale returns and 1.7 does not stick.
        scaler.DEBUG_SCALE = 0f;
        k.Run(0.25f);
        Assert.Equal(new Vector3(growth), k.puppy.transform.localScale);
    }
}
