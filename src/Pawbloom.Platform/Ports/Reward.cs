namespace Pawbloom.Platform.Ports;

/// <summary>What the player earned by watching a rewarded ad to the end.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
