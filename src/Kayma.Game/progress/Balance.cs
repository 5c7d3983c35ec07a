namespace Kayma.Game.Progress;

/// <summary>The one price check of every purchase and exchange, so they all compare the same way.</summary>
public static class Balance
{
    // Beyond this every shown decimal is already exact enough; decimal also cannot hold the largest floats.
    const float Exact = 1e9f;

    /// <summary>
    /// True when the balance pays the price, compared at the one decimal the balance is shown with: a score that
    /// gathered to 99.9996 shows "100.0" and pays 100. A NaN or infinite balance pays for nothing.
    /// </summary>
    public static bool Covers(float balance, float price)
    {
        if (!float.IsFinite(balance)) return false;
        if (MathF.Abs(balance) >= Exact) return balance >= price;
        return Shown(balance) >= (decimal)price;
    }

    /// <summary>What is left after paying a price the balance covers; what rounding let through leaves 0, not -0.0.</summary>
    public static float After(float balance, float price) => MathF.Max(0f, balance - price);

    // The float's own seven digits, rounded as "0.0" rounds them.
    static decimal Shown(float balance) => Math.Round((decimal)balance, 1, MidpointRounding.AwayFromZero);
}
