/*
 * Holds one bool, int, float or text in a single wire shape: Kind says which, Number carries the
 * first three and Text the last. The Of overloads and implicit conversions build values; the As
 * views read them back and give false, 0 or an empty string when Kind is another one, so a
 * mismatched read never throws.
 */
using MemoryPack;

namespace Kayma.Protocol;

public enum PropertyKind : byte { Bool = 0, Int = 1, Float = 2, Text = 3 }

/// <summary>One value of a player's property table: a bool, int, float or short text.</summary>
[MemoryPackable]
public readonly partial struct PropertyValue : IEquatable<PropertyValue>
{
    [MemoryPackOrder(0)] public PropertyKind Kind { get; init; }
    [MemoryPackOrder(1)] public long Number { get; init; }
    [MemoryPackOrder(2)] public string? Text { get; init; }

    // Views of the value, not data: without the ignore they would travel too and double every text.
    [MemoryPackIgnore] public bool AsBool => Kind == PropertyKind.Bool && Number != 0;
    [MemoryPackIgnore] public int AsInt => Kind == PropertyKind.Int ? (int)Number : 0;
    [MemoryPackIgnore] public float AsFloat => Kind == PropertyKind.Float ? BitConverter.Int32BitsToSingle((int)Number) : 0f;
    [MemoryPackIgnore] public string AsText => Kind == PropertyKind.Text ? Text ?? "" : "";

    public static PropertyValue Of(bool v) => new() { Kind = PropertyKind.Bool, Number = v ? 1 : 0 };
    public static PropertyValue Of(int v) => new() { Kind = PropertyKind.Int, Number = v };
    /// <summary>
    /// Number takes the float's bit pattern, not its value: 1f is stored as 1065353216, and AsFloat
    /// turns the same 32 bits back.
    /// </summary>
    public static PropertyValue Of(float v) => new() { Kind = PropertyKind.Float, Number = BitConverter.SingleToInt32Bits(v) };
    public static PropertyValue Of(string v) => new() { Kind = PropertyKind.Text, Text = v };

    public static implicit operator PropertyValue(bool v) => Of(v);
    public static implicit operator PropertyValue(int v) => Of(v);
    public static implicit operator PropertyValue(float v) => Of(v);
    public static implicit operator PropertyValue(string v) => Of(v);

    /// <summary>
    /// Floats compare by their stored bits, so identical NaNs are equal while 0f and -0f are not.
    /// Of(0) differs from Of(false) through Kind alone.
    /// </summary>
    public bool Equals(PropertyValue other) => Kind == other.Kind && Number == other.Number && Text == other.Text;
    public override bool Equals(object? obj) => obj is PropertyValue p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Kind, Number, Text);

    public override string ToString() => Kind switch
    {
        PropertyKind.Bool => AsBool ? "True" : "False",
        PropertyKind.Int => AsInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PropertyKind.Float => AsFloat.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => AsText,
    };
}
