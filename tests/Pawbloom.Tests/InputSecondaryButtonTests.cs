using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>The secondary (right) button as the host hands it over: down for one frame, held while held, apart from the primary pointer.</summary>
public sealed class InputSecondaryButtonTests
{
    [Theory]
    // held this frame, then released: down in the first frame only
    [InlineData(true, false)]
    // a click that came and went between two frames still goes down once
    [InlineData(false, true)]
    public void The_secondary_button_goes_down_for_exactly_one_frame(bool held, bool pressedBetween)
    {
        var host = new HeadlessHost();
        ButtonProbe probe = new GameObject(host.runtime, "Probe").AddComponent<ButtonProbe>();
        host.Step();
        for (int frame = 0; frame < 3; frame++)
        {
            if (frame == 0) host.runtime.input.SetSecondaryButton(held, pressedBetween);
            else host.runtime.input.SetSecondaryButton(frame == 1 && held);
            host.runtime.input.SetPointer(false, new Vector2(10f, 10f));
            host.Step();
        }
        Assert.Equal(new[] { (true, held, false), (false, held, false), (false, false, false) }, probe.seen.Skip(1));
    }

    private sealed class ButtonProbe : Component
    {
        public readonly List<(bool down, bool held, bool primaryDown)> seen = new();

        protected override void Update() =>
            seen.Add((runtime.input.GetMouseButtonDown(1), runtime.input.GetMouseButton(1), runtime.input.GetMouseButtonDown(0)));
    }
}
