using MemoryPack;

namespace Kayma.Protocol;

/// <summary>Encodes and decodes messages; decoding never throws, bad input just yields nothing.</summary>
public static class MessageCodec
{
    public static byte[] Encode(IMessage message) => MemoryPackSerializer.Serialize(message);

    /// <summary>Into a buffer the caller reuses, for paths that must not allocate.</summary>
    public static void Encode(IMessage message, System.Buffers.ArrayBufferWriter<byte> into) =>
        MemoryPackSerializer.Serialize<IMessage, System.Buffers.ArrayBufferWriter<byte>>(into, message);

    /// <summary>For the handshake types, which travel outside the message union.</summary>
    public static byte[] EncodeValue<T>(T value) where T : class => MemoryPackSerializer.Serialize(value);

    public static bool TryDecode(ReadOnlySpan<byte> data, out IMessage? message)
    {
        message = null;
        if (data.Length == 0 || data.Length > ProtocolInfo.MaxPacketBytes) return false;
        try
        {
            message = MemoryPackSerializer.Deserialize<IMessage>(data);
            return message != null;
        }
        catch (Exception)
        {
            // MemoryPack reports malformed input with several exception types; all mean "drop it".
            message = null;
            return false;
        }
    }

    /// <summary>The union tag of <see cref="ObjectState"/>, which leads every state packet.</summary>
    public const byte StateTag = 11;

    /// <summary>
    /// Decodes a state packet into an instance the caller keeps, so the busiest path allocates nothing.
    /// False when the packet is not a well-formed state.
    /// </summary>
    public static bool TryDecodeState(ReadOnlySpan<byte> data, ref ObjectState? into)
    {
        if (data.Length < 2 || data.Length > ProtocolInfo.MaxPacketBytes || data[0] != StateTag) return false;
        try
        {
            MemoryPackSerializer.Deserialize(data[1..], ref into);
            return into != null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static bool TryDecode<T>(ReadOnlySpan<byte> data, out T? value) where T : class
    {
        value = null;
        if (data.Length == 0 || data.Length > ProtocolInfo.MaxPacketBytes) return false;
        try
        {
            value = MemoryPackSerializer.Deserialize<T>(data);
            return value != null;
        }
        catch (Exception)
        {
            value = null;
            return false;
        }
    }
}
