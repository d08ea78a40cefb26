namespace Ridgehaul.Platform;

/// <summary>What watching a rewarded ad to the end earned.</summary>
public sealed class AdReward : EventArgs
{
    public AdReward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}
