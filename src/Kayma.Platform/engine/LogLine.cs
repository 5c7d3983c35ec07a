using System.Globalization;
using System.Numerics;

namespace Kayma.Platform.Engine;

/// <summary>
/// A log line put together in a caller's buffer, piece by piece, numbers in the invariant culture: a game event
/// logged mid-drive makes no string. (An interpolated line boxes each float on its way into a buffer.) A line
/// that outgrows the buffer is cut where it stopped fitting.
/// </summary>
public ref struct LogLine(Span<char> buffer)
{
    readonly Span<char> buffer = buffer;
    int length;
    bool full;

    public readonly ReadOnlySpan<char> Text => buffer[..length];

    public LogLine Add(ReadOnlySpan<char> text)
    {
        if (!full && text.TryCopyTo(buffer[length..])) length += text.Length;
        else full = true;
        return this;
    }

    public LogLine Add(float value)
    {
        if (!full && value.TryFormat(buffer[length..], out int n, default, CultureInfo.InvariantCulture)) length += n;
        else full = true;
        return this;
    }

    public LogLine Add(int value)
    {
        if (!full && value.TryFormat(buffer[length..], out int n, default, CultureInfo.InvariantCulture)) length += n;
        else full = true;
        return this;
    }

    /// <summary>A point as "&lt;x, y, z&gt;", as the invariant culture writes a vector.</summary>
    public LogLine Add(Vector3 v) => Add("<").Add(v.X).Add(", ").Add(v.Y).Add(", ").Add(v.Z).Add(">");

    public readonly void Write(LogLevel level) => Log.Write(level, Text);
}
