using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>What a player property may hold: only the fields of its kind, in range.</summary>
internal static class PropertyRules
{
    public static bool IsValid(PropertyValue value, int maxTextLength) => value.Kind switch
    {
        PropertyKind.Bool => value.Text == null && value.Number is 0 or 1,
        PropertyKind.Int or PropertyKind.Float => value.Text == null && value.Number is >= int.MinValue and <= int.MaxValue,
        PropertyKind.Text => value.Number == 0 && (value.Text == null || value.Text.Length <= maxTextLength),
        _ => false,
    };

    /// <summary>The player as a joiner receives it.</summary>
    public static int EncodedSize(Session s, Dictionary<string, PropertyValue> properties) =>
        MessageCodec.EncodeValue(new PlayerInfo { Number = s.Number, Nickname = s.Name, Properties = properties }).Length;
}
