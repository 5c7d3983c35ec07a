using System.Globalization;

namespace Kayma.Game.Progress;

/// <summary>The game's number texts, in the formatting culture in effect.</summary>
public static class NumberText
{
    /// <summary>"0.0": one decimal place, at least one integer digit, no grouping.</summary>
    public static string OneDecimal(float x) => x.ToString("0.0", CultureInfo.CurrentCulture);

    /// <summary>"0,0": the nearest whole number grouped by thousands, at least two digits.</summary>
    public static string Grouped(float x) => x.ToString("0,0", CultureInfo.CurrentCulture);

    /// <summary>The plain conversion: at most seven significant digits, no trailing zeros.</summary>
    public static string Plain(float x) => x.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>Money: plain below 10 (so 9.5 stays 9.5 and 0 stays 0), grouped from 10 on.</summary>
    public static string Money(float x) => x >= 0f && x < 10f ? Plain(x) : Grouped(x);

    /// <summary>Fuel: "0.0" followed by "L".</summary>
    public static string Fuel(float litres) => OneDecimal(litres) + "L";
}

/// <summary>Formats a number only when it changed, so a label refreshed every frame allocates nothing.</summary>
public sealed class CachedNumberText(Func<float, string> format)
{
    int lastBits = BitConverter.SingleToInt32Bits(float.NaN);
    string text = "";
    bool has;

    public string For(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        if (has && bits == lastBits) return text;
        lastBits = bits;
        has = true;
        return text = format(value);
    }
}
