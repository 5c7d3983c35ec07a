namespace Kayma.Game.Progress;

/// <summary>The one price check of every purchase and exchange, so they all compare the same way.</summary>
public static class Balance
{
    /// <summary>True when the balance pays the price. A NaN or infinite balance pays for nothing.</summary>
    public static bool Covers(float balance, float price) => float.IsFinite(balance) && balance >= price;
}
