namespace Ridgehaul.Content;

/// <summary>Coin sums. A balance never wraps to a debt: it stops at the largest value and never goes below nothing.</summary>
public static class CoinPurse
{
    /// <summary>The balance with <paramref name="amount"/> added; a balance already below nothing (a damaged save) counts as none.</summary>
    public static int Add(int balance, long amount) => (int)Math.Clamp(Math.Max(balance, 0) + amount, 0L, int.MaxValue);
}
