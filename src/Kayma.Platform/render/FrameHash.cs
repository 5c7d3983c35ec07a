using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kayma.Platform.Render;

/// <summary>
/// A running 64-bit hash of what a frame would draw, so a frame that would draw the same picture as the last one
/// can show the kept picture instead. Not for storage: object identities hash by reference, per process.
/// </summary>
public struct FrameHash
{
    ulong h;

    public FrameHash() => h = 0xcbf29ce484222325UL;

    public readonly ulong Value => h == 0 ? 1 : h;

    public void Add(ulong v)
    {
        h ^= v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
        h *= 0x100000001B3UL;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
    }

    /// <summary>Which object, not what it holds.</summary>
    public void AddIdentity(object? o) => Add(o is null ? 0 : RuntimeHelpers.GetHashCode(o));

    public void Add(string? s) => Add(s is null ? 0 : string.GetHashCode(s.AsSpan()));

    public void Add(ReadOnlySpan<char> s) => Add(string.GetHashCode(s));
}
