namespace Pawbloom.Platform.Ports;

/// <summary>What a load asks the network for. Test devices get test ads, never billed ones.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices) => this.testDevices = testDevices;

    public IReadOnlyList<string> testDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();

        public Builder AddTestDevice(string deviceId)
        {
            _testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(_testDevices.ToArray());
    }
}
