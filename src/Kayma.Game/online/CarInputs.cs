using System.Buffers.Binary;

namespace Kayma.Game.Driving;

/// <summary>
/// The car's control inputs, carried with its motion so copies drive the same way. They travel as the
/// networked object's opaque extra state; what arrives is clamped to the controller's ranges, and
/// anything not finite or not of this shape is a car at rest.
/// </summary>
public struct CarInputs
{
    public float AccelForward;
    /// <summary>Reverse and brake: 0 down to -1.</summary>
    public float AccelBack;
    public float Steer;
    public bool Brake;
    public bool Shift;
    /// <summary>The police car's light bar.</summary>
    public bool Lights;

    public const int EncodedBytes = 13;

    public readonly byte[] Encode()
    {
        var bytes = new byte[EncodedBytes];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, AccelForward);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4), AccelBack);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(8), Steer);
        bytes[12] = (byte)((Brake ? 1 : 0) | (Shift ? 2 : 0) | (Lights ? 4 : 0));
        return bytes;
    }

    public static CarInputs Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != EncodedBytes) return default;
        byte flags = bytes[12];
        return new CarInputs
        {
            AccelForward = Clamp(BinaryPrimitives.ReadSingleLittleEndian(bytes), 0f, 1f),
            AccelBack = Clamp(BinaryPrimitives.ReadSingleLittleEndian(bytes[4..]), -1f, 0f),
            Steer = Clamp(BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]), -1f, 1f),
            Brake = (flags & 1) != 0,
            Shift = (flags & 2) != 0,
            Lights = (flags & 4) != 0,
        };
    }

    static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;
}
