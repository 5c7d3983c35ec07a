/*
 * Carries one setting as a kind tag plus a field per kind; the Of overloads set the field that
 * matches the tag and fill the other two with 0 or an empty string.
 */
namespace Kayma.Platform.Store;

/// <summary>
/// Int comes first and so is 0: a default StoreValue has kind Int and number 0, but a null Text.
/// </summary>
enum StoreKind { Int, Float, Text }

/// <summary>One typed value of the store. Floats compare by bits, so NaN equals itself and -0 differs from 0.</summary>
readonly struct StoreValue : IEquatable<StoreValue>
{
    public readonly StoreKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string Text;

    StoreValue(StoreKind kind, int i, float f, string text) { Kind = kind; Int = i; Float = f; Text = text; }

    public static StoreValue Of(int v) => new(StoreKind.Int, v, 0f, "");
    public static StoreValue Of(float v) => new(StoreKind.Float, 0, v, "");
    public static StoreValue Of(string v) => new(StoreKind.Text, 0, 0f, v);

    /// <summary>The kind's name in the file's kind column.</summary>
    public string KindName => Kind switch
    {
        StoreKind.Int => "int",
        StoreKind.Float => "float",
        _ => "text",
    };

    /// <summary>
    /// Kind is compared first, so Of(1) and Of(1f) differ; after that only the field that Kind
    /// selects counts.
    /// </summary>
    public bool Equals(StoreValue other) => Kind == other.Kind && Kind switch
    {
        StoreKind.Int => Int == other.Int,
        StoreKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is StoreValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), Text);
}
