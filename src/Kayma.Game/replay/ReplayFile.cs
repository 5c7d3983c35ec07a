/*
 * Writes replays to disk and reads them back, checking the stored lengths and counts before using
 * them. Write packs steps and hashes in memory first, because the block's length goes in front of
 * it, then sends out magic, version, header and block. Read walks the same order with a running
 * offset: Length checks each size, ReadHeader and ReadBlock decode their slices, and
 * StepLog.Decode turns the step bytes into inputs. The writing and reading halves must change
 * together, since nothing in the file names its fields.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kayma.Game.Replay;

/// <summary>
/// The replay file: "KAYMARPL", the format version (u16), the header's length (u32) and the header, then the
/// compressed block of steps and hashes with its length (u32). Little-endian throughout. zlib's checksum covers
/// the steps, so a damaged block is found before it is played.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".kreplay";
    public const ushort FormatVersion = 1;
    static ReadOnlySpan<byte> Magic => "KAYMARPL"u8;
    const int MaxHeader = 64 * 1024;
    /// <summary>
    /// Bounds the block as stored and, in ReadBlock, its unpacked bytes as well, since a small
    /// compressed block can unpack to far more.
    /// </summary>
    const int MaxBlock = 64 * 1024 * 1024;
    /// <summary>A day of steps: more than any drive, and a bound on what a damaged count can ask for.</summary>
    const int MaxSteps = 24 * 3600 * 50;

    public static void Write(string path, Replay replay)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Writing beside the target and moving over it at the end means a failure midway leaves an
        // earlier file at this path as it was. The stream is closed before the move.
        var temp = path + ".tmp";
        using (var file = File.Create(temp)) Write(file, replay, null);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes a replay; a <paramref name="steps"/> log already holds the steps' bytes, as the recorder kept them.</summary>
    public static void Write(Stream stream, Replay replay, StepLog? steps)
    {
        var header = HeaderBytes(replay.Header);
        using var block = new MemoryStream();
        // This stream must be disposed before block.Length is read, as disposing it flushes the
        // last compressed bytes and the checksum. leaveOpen keeps the block usable afterwards.
        using (var z = new ZLibStream(block, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // With a log given, replay.Steps is not looked at: count and bytes both come from the
            // log, so the log must match the hashes.
            if (steps is null)
            {
                steps = new StepLog();
                foreach (var s in replay.Steps) steps.Add(s);
            }
            // One buffer serves three uses: step count and byte length together, then the hash
            // count in its first four bytes, then each hash in all eight.
            Span<byte> n = stackalloc byte[8];
            BinaryPrimitives.WriteInt32LittleEndian(n, steps.Count);
            BinaryPrimitives.WriteInt32LittleEndian(n[4..], steps.Length);
            z.Write(n);
            steps.CopyTo(z);
            BinaryPrimitives.WriteInt32LittleEndian(n, replay.Hashes.Length);
            z.Write(n[..4]);
            foreach (var h in replay.Hashes)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(n, h);
                z.Write(n);
            }
        }
        // A 50-byte header and a 1000-byte block give a file of 8 + 2 + 4 + 50 + 4 + 1000 = 1068
        // bytes.
        Span<byte> word = stackalloc byte[4];
        stream.Write(Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(word, FormatVersion);
        stream.Write(word[..2]);
        BinaryPrimitives.WriteInt32LittleEndian(word, header.Length);
        stream.Write(word);
        stream.Write(header);
        BinaryPrimitives.WriteInt32LittleEndian(word, (int)block.Length);
        stream.Write(word);
        block.Position = 0;
        block.CopyTo(stream);
    }

    /// <summary>
    /// The fields go out in the order ReadHeader takes them; BinaryWriter puts each string's length
    /// before its bytes.
    /// </summary>
    static byte[] HeaderBytes(ReplayHeader h)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(h.GameVersion);
            w.Write(h.Map);
            w.Write(h.Car);
            w.Write(h.Tune.Power);
            w.Write(h.Tune.SteerLock);
            w.Write(h.Tune.DriveTrain);
            w.Write(h.Tune.Automatic);
            w.Write(h.Seed);
            // Only the ticks are kept, not the kind. ReadHeader marks them as UTC, so the time
            // must be UTC already.
            w.Write(h.StartedUtc.Ticks);
            w.Write(h.PlayerName);
        }
        return ms.ToArray();
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> with a one-line reason for any file it cannot play.</summary>
    public static Replay Read(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"cannot read {path}: {e.Message}");
        }
        return Read(data);
    }

    public static Replay Read(ReadOnlySpan<byte> data)
    {
        // The magic comes first so that a foreign file is named as such, and the version before
        // any length, since it governs the layout that follows.
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("not a replay file (wrong magic)");
        if (data.Length < Magic.Length + 2) throw new ReplayFormatException("the file is truncated before its version");
        int at = Magic.Length;
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
        at += 2;
        if (version > FormatVersion) throw new ReplayFormatException($"replay format version {version} is newer than this game reads ({FormatVersion})");
        if (version == 0) throw new ReplayFormatException("replay format version 0 is unknown");
        int headerLength = Length(data, ref at, MaxHeader, "header");
        var header = ReadHeader(data.Slice(at, headerLength));
        at += headerLength;
        int blockLength = Length(data, ref at, MaxBlock, "step block");
        // Length has already refused a block that is too short, so this catches only bytes left
        // after it.
        if (at + blockLength != data.Length) throw new ReplayFormatException("the file goes on past its step block");
        var (steps, hashes) = ReadBlock(data.Slice(at, blockLength));
        return new Replay { Header = header, Steps = steps, Hashes = hashes };
    }

    /// <summary>
    /// Reads a length and leaves the offset on the first byte of the part it measures. The value is
    /// held in a long, so FF FF FF FF becomes 4294967295 and fails the limit instead of turning
    /// into -1.
    /// </summary>
    static int Length(ReadOnlySpan<byte> data, ref int at, int max, string what)
    {
        if (at + 4 > data.Length) throw new ReplayFormatException($"the file is truncated before its {what}");
        long n = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
        at += 4;
        if (n > max) throw new ReplayFormatException($"the {what} length {n} is beyond the limit of {max} bytes");
        if (at + n > data.Length) throw new ReplayFormatException($"the file is truncated inside its {what}");
        return (int)n;
    }

    static ReplayHeader ReadHeader(ReadOnlySpan<byte> bytes)
    {
        try
        {
            // This encoding throws on invalid UTF-8 instead of putting in replacement characters.
            // The arguments below are evaluated left to right, which keeps the reads in file
            // order.
            using var r = new BinaryReader(new MemoryStream(bytes.ToArray()), new UTF8Encoding(false, true));
            var h = new ReplayHeader(r.ReadString(), r.ReadString(), r.ReadInt32(),
                new CarTune(r.ReadSingle(), r.ReadSingle(), r.ReadByte(), r.ReadBoolean()),
                r.ReadInt32(), new DateTime(r.ReadInt64(), DateTimeKind.Utc), r.ReadString());
            // This exception is not among the types caught below, so it keeps its own message.
            if (r.BaseStream.Position != bytes.Length) throw new ReplayFormatException("the header is damaged (bytes left over)");
            return h;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or DecoderFallbackException)
        {
            throw new ReplayFormatException("the header is damaged");
        }
    }

    static (StepInput[] Steps, ulong[] Hashes) ReadBlock(ReadOnlySpan<byte> block)
    {
        byte[] plain;
        try
        {
            using var z = new ZLibStream(new MemoryStream(block.ToArray()), CompressionMode.Decompress);
            using var ms = new MemoryStream();
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                ms.Write(buffer, 0, n);
                // Checked after each piece of at most 64 KiB, so unpacking stops soon after the
                // limit is passed.
                if (ms.Length > MaxBlock) throw new ReplayFormatException("the step block unpacks beyond its limit");
            }
            plain = ms.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException("the step block is damaged");
        }
        var data = plain.AsSpan();
        // The smallest block has no steps: 4 bytes of step count, 4 of byte length and 4 of hash
        // count.
        if (data.Length < 12) throw new ReplayFormatException("the step block is truncated");
        int count = BinaryPrimitives.ReadInt32LittleEndian(data);
        int length = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
        if (count < 0 || count > MaxSteps) throw new ReplayFormatException($"the step count {count} is out of range");
        // Summed as a long, because a length near int.MaxValue would overflow an int and slip past
        // the check. The last 4 is the hash count after the steps.
        if (length < 0 || 8L + length + 4 > data.Length) throw new ReplayFormatException("the step block is truncated");
        var steps = StepLog.Decode(data.Slice(8, length), count);
        int at = 8 + length;
        int hashCount = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        // Whole division: 150 steps carry 2 hashes, after steps 60 and 120, and a drive shorter
        // than 60 steps carries none.
        if (hashCount != count / Replay.HashEvery) throw new ReplayFormatException($"the replay has {hashCount} hashes for {count} steps");
        // An exact match, so bytes left over are refused as well as missing ones.
        if (at + 8L * hashCount != data.Length) throw new ReplayFormatException("the hashes are truncated");
        var hashes = new ulong[hashCount];
        for (int i = 0; i < hashCount; i++) hashes[i] = BinaryPrimitives.ReadUInt64LittleEndian(data[(at + 8 * i)..]);
        return (steps, hashes);
    }
}
