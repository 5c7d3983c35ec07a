using System.Globalization;
using Kayma.Platform.Ui;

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

    /// <summary>
    /// Money: plain below 10 (so 9.5 stays 9.5 and 0 stays 0), grouped from 10 on, in the separators of the language
    /// in use rather than the machine's, so a price and the wallet read alike ("15.345" in Turkish, "15,345" in English).
    /// </summary>
    public static string Money(float x) => x >= 0f && x < 10f ? x.ToString("G7", MoneyFormat) : x.ToString("0,0", MoneyFormat);

    /// <summary>An amount of money for a label's blank: it formats again when the language changes.</summary>
    public readonly struct MoneyAmount(float value)
    {
        public override string ToString() => Money(value);
    }

    static readonly NumberFormatInfo TurkishMoney = new() { NumberGroupSeparator = ".", NumberDecimalSeparator = "," },
        EnglishMoney = new() { NumberGroupSeparator = ",", NumberDecimalSeparator = "." };

    static NumberFormatInfo MoneyFormat =>
        Platform.Engine.Engine.HasCurrent && PlayerSettings.Language == Texts.Language.English ? EnglishMoney : TurkishMoney;

    /// <summary>Fuel: "0.0" followed by "L".</summary>
    public static string Fuel(float litres) => OneDecimal(litres) + "L";

    // The same texts written into a buffer, for labels that compare before they allocate.
    public static bool OneDecimal(float x, Span<char> to, out int written) => x.TryFormat(to, out written, "0.0", CultureInfo.CurrentCulture);

    /// <summary>Points of the drift combo: the whole number grouped by thousands, "0" for nothing (not "00").</summary>
    public static string Points(float x) => x.ToString("#,0", CultureInfo.CurrentCulture);

    public static bool Points(float x, Span<char> to, out int written) => x.TryFormat(to, out written, "#,0", CultureInfo.CurrentCulture);

    public static bool Money(float x, Span<char> to, out int written) => x >= 0f && x < 10f
        ? x.TryFormat(to, out written, "G7", MoneyFormat)
        : x.TryFormat(to, out written, "0,0", MoneyFormat);

    public static bool Fuel(float litres, Span<char> to, out int written)
    {
        if (!OneDecimal(litres, to, out written) || written >= to.Length) return false;
        to[written++] = 'L';
        return true;
    }
}

/// <summary>Writes a number's text into a buffer; false when it does not fit.</summary>
public delegate bool NumberFormatter(float value, Span<char> destination, out int written);

/// <summary>
/// Formats a number only when it changed, and makes a new string only when the text changed, so a label refreshed
/// every frame allocates nothing while what it shows stays the same (a score creeping up below its shown decimal).
/// </summary>
public sealed class CachedNumberText(NumberFormatter format)
{
    /// <summary>
    /// A balance label shrinks its text as far as it must, so even the largest float (39 digits) stays inside its
    /// box; ordinary amounts fit and keep their size.
    /// </summary>
    public static void FitBalance(TextLabel label)
    {
        label.ShrinkToFit = true;
        label.MinShrink = 0.05f;
    }

    int lastBits = BitConverter.SingleToInt32Bits(float.NaN);
    int lastTexts;
    string text = "";
    bool has;

    /// <summary>
    /// Writes the number's text into a label as characters, which the label copies: no string is made, so a score
    /// label that changes on every scoring frame allocates nothing.
    /// </summary>
    public void Show(float value, TextLabel label)
    {
        FitBalance(label);
        Span<char> buffer = stackalloc char[64];
        if (format(value, buffer, out int n)) label.SetText(buffer[..n]);
        else label.Text = value.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    public string For(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        // A change of language may change the separators.
        int texts = UiTexts.Current?.Version ?? 0;
        if (has && bits == lastBits && texts == lastTexts) return text;
        lastBits = bits;
        lastTexts = texts;
        has = true;
        Span<char> buffer = stackalloc char[64];
        if (!format(value, buffer, out int n)) return text = value.ToString(System.Globalization.CultureInfo.CurrentCulture);
        if (!buffer[..n].SequenceEqual(text)) text = new string(buffer[..n]);
        return text;
    }
}
