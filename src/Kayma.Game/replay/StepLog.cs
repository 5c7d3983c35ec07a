using System.Buffers.Binary;

namespace Kayma.Game.Replay;

/// <summary>
/// The steps of a drive as bytes: each step a byte saying what changed since the step before, then only the
/// changed values. A held pedal costs one byte a step before compression, and almost nothing after it.
/// </summary>
public sealed class StepLog
{
    [Flags]
    enum Changed : byte { Forward = 1, Back = 2, Steer = 4, Flags = 8, Reset = 16, Tune = 32, Gear = 64 }

    /// <summary>Room for some twenty minutes of keys (a step of held keys is one byte) in each block.</summary>
    const int BlockSize = 64 * 1024;
    /// <summary>The longest step: the change byte, three floats, the switches, a reset, a tuning and a gear change.</summary>
    const int MaxStep = 1 + 3 * 4 + 1 + 4 + 10 + 10;

    // Full blocks are kept as they are; a new block is started rather than the old ones copied, so a long drive
    // allocates only the bytes it keeps.
    readonly List<(byte[] Block, int Used)> full = [];
    byte[] bytes = new byte[BlockSize];
    int length;
    StepInput last;

    public int Count { get; private set; }
    public int Length { get; private set; }

    /// <summary>Writes the steps' bytes in order.</summary>
    public void CopyTo(Stream stream)
    {
        foreach (var (block, used) in full) stream.Write(block, 0, used);
        stream.Write(bytes, 0, length);
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream(Length);
        CopyTo(ms);
        return ms.ToArray();
    }

    public void Add(in StepInput s)
    {
        if (length + MaxStep > bytes.Length)
        {
            full.Add((bytes, length));
            bytes = new byte[BlockSize];
            length = 0;
        }
        int start = length;
        Changed c = 0;
        if (s.AccelForward != last.AccelForward || Count == 0) c |= Changed.Forward;
        if (s.AccelBack != last.AccelBack || Count == 0) c |= Changed.Back;
        if (s.Steer != last.Steer || Count == 0) c |= Changed.Steer;
        if (s.Flags != last.Flags || Count == 0) c |= Changed.Flags;
        if (s.ResetYaw is not null) c |= Changed.Reset;
        if (s.Tune is not null) c |= Changed.Tune;
        if (s.Gear is not null) c |= Changed.Gear;
        bytes[length++] = (byte)c;
        if ((c & Changed.Forward) != 0) Float(s.AccelForward);
        if ((c & Changed.Back) != 0) Float(s.AccelBack);
        if ((c & Changed.Steer) != 0) Float(s.Steer);
        if ((c & Changed.Flags) != 0) bytes[length++] = (byte)s.Flags;
        if (s.ResetYaw is float yaw) Float(yaw);
        if (s.Tune is CarTune t)
        {
            Float(t.Power);
            Float(t.SteerLock);
            bytes[length++] = t.DriveTrain;
            bytes[length++] = t.Automatic ? (byte)1 : (byte)0;
        }
        if (s.Gear is GearState g)
        {
            bytes[length++] = (byte)(sbyte)Math.Clamp(g.Gear, sbyte.MinValue, sbyte.MaxValue);
            bytes[length++] = g.Neutral ? (byte)1 : (byte)0;
            Float(g.ShiftDelay);
            Float(g.ShiftTime);
        }
        Length += length - start;
        last = s;
        Count++;
    }

    void Float(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(length), v);
        length += 4;
    }

    /// <summary>Reads the steps back, one by one; throws <see cref="ReplayFormatException"/> where the bytes end early.</summary>
    public static StepInput[] Decode(ReadOnlySpan<byte> data, int count)
    {
        var steps = new StepInput[count];
        var last = new StepInput();
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            var s = last;
            s.ResetYaw = null;
            s.Tune = null;
            s.Gear = null;
            var c = (Changed)Byte(data, ref at);
            if ((c & ~(Changed)0x7f) != 0) throw new ReplayFormatException($"step {i} is damaged");
            if ((c & Changed.Forward) != 0) s.AccelForward = Float(data, ref at);
            if ((c & Changed.Back) != 0) s.AccelBack = Float(data, ref at);
            if ((c & Changed.Steer) != 0) s.Steer = Float(data, ref at);
            if ((c & Changed.Flags) != 0) s.Flags = (StepFlags)Byte(data, ref at);
            if ((c & Changed.Reset) != 0) s.ResetYaw = Float(data, ref at);
            if ((c & Changed.Tune) != 0) s.Tune = new CarTune(Float(data, ref at), Float(data, ref at), Byte(data, ref at), Byte(data, ref at) != 0);
            if ((c & Changed.Gear) != 0) s.Gear = new GearState((sbyte)Byte(data, ref at), Byte(data, ref at) != 0, Float(data, ref at), Float(data, ref at));
            steps[i] = s;
            last = s;
        }
        if (at != data.Length) throw new ReplayFormatException("the steps do not fill their block");
        return steps;
    }

    static byte Byte(ReadOnlySpan<byte> data, ref int at)
    {
        if (at >= data.Length) throw new ReplayFormatException("the steps end early");
        return data[at++];
    }

    static float Float(ReadOnlySpan<byte> data, ref int at)
    {
        if (at + 4 > data.Length) throw new ReplayFormatException("the steps end early");
        float v = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
        at += 4;
        return v;
    }
}
