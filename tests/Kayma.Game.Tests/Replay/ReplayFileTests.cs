/*
 * Writes a made-up replay to memory and reads it back, either intact or damaged in one chosen way.
 * Sample builds the replay, Bytes turns it into the file's content, and Patch alters a copy of
 * that content at a given offset. An intact file must return equal data, a damaged one must raise
 * ReplayFormatException with a telling message, and a minute of steps must stay small.
 */
using System.Buffers.Binary;
using Kayma.Game.Replay;
using Xunit;

namespace Kayma.Game.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The optional fields are set on one step each, at 300, 400 and 401, so reading back covers
    /// both null and filled values. A sample of fewer than 402 steps would miss some of them.
    /// </summary>
    static Replay.Replay Sample(int steps = 600)
    {
        var list = new StepInput[steps];
        for (int i = 0; i < steps; i++)
        {
            list[i] = new StepInput
            {
                AccelForward = i % 200 < 150 ? 1f : 0f,
                Steer = MathF.Round(MathF.Sin(i * 0.01f), 2),
                Flags = StepFlags.CarShown | (i % 90 < 10 ? StepFlags.Brake : 0),
                ResetYaw = i == 300 ? 123.5f : null,
                Tune = i == 400 ? new CarTune(180f, 30f, 2, false) : null,
                Gear = i == 401 ? new GearState(-1, true, 9.5f, 1.5f) : null,
            };
        }
        // One hash per full interval; the integer division drops an unfinished one at the end.
        var hashes = new ulong[steps / Replay.Replay.HashEvery];
        for (int i = 0; i < hashes.Length; i++) hashes[i] = (ulong)i * 0x9E3779B97F4A7C15UL;
        // The negative seed and the non-ASCII name show that sign and letters survive the file.
        var header = new ReplayHeader("9.9.9", "oyunsahnesi3", 2, new CarTune(135f, 28f, 3, true), -17, new DateTime(2026, 12, 26, 4, 30, 0, DateTimeKind.Utc), "Şükrü");
        return new Replay.Replay { Header = header, Steps = list, Hashes = hashes };
    }

    static byte[] Bytes(Replay.Replay r)
    {
        using var ms = new MemoryStream();
        ReplayFile.Write(ms, r, null);
        return ms.ToArray();
    }

    [Fact]
    public void Every_field_reads_back_as_written()
    {
        var r = Sample();
        var back = ReplayFile.Read(Bytes(r));
        Assert.Equal(r.Header, back.Header);
        Assert.Equal(r.Steps, back.Steps);
        Assert.Equal(r.Hashes, back.Hashes);
    }

    public static TheoryData<string, string> Damage() => new()
    {
        { "truncated", "truncated" },
        { "cut inside the block", "truncated" },
        { "wrong magic", "wrong magic" },
        { "newer version", "version 2 is newer" },
        { "huge header length", "header length 4294967295 is beyond" },
        { "flipped byte in the steps", "damaged" },
        { "empty", "wrong magic" },
        { "bytes after the block", "goes on past" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_reason(string damage, string reason)
    {
        var good = Bytes(Sample());
        // The version is a 16-bit value at offset 8 and the header length a 32-bit value at offset
        // 10, so cutting at 12 bytes ends the file in the middle of that length.
        byte[] bad = damage switch
        {
            "truncated" => good[..12],
            "cut inside the block" => good[..^20],
            "wrong magic" => [(byte)'X', .. good[1..]],
            "newer version" => Patch(good, 8, b => BinaryPrimitives.WriteUInt16LittleEndian(b, 2)),
            "huge header length" => Patch(good, 10, b => BinaryPrimitives.WriteUInt32LittleEndian(b, uint.MaxValue)),
            "flipped byte in the steps" => Patch(good, good.Length - 30, b => b[0] ^= 0x40),
            "empty" => [],
            _ => [.. good, 0],
        };
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bad));
        Assert.Contains(reason, e.Message);
        // The reason has to fit on one line.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Works on a copy, so the good bytes stay as they were. The span starts at the offset, so the
    /// callback writes from its index 0.
    /// </summary>
    static byte[] Patch(byte[] good, int at, Action<Span<byte>> change)
    {
        var copy = (byte[])good.Clone();
        change(copy.AsSpan(at));
        return copy;
    }

    [Fact]
    public void A_steady_minute_of_driving_packs_small()
    {
        // A minute of steps: pedals held for seconds at a time, steering in small steps, as keys and a pad give them.
        var size = Bytes(Sample(3000)).Length;
        // 51,200 bytes for 3000 steps allows about 17 bytes a step.
        Assert.True(size < 50 * 1024, $"{size} bytes for a minute");
    }
}
