using Kayma.Protocol;

namespace Kayma.Server.Leaderboards;

/// <summary>A replay arriving in pieces on one connection for one map: in order, within its cap, or refused once.</summary>
public sealed class ReplayPieces
{
    byte[] data = [];
    int filled;

    /// <summary>Why this upload was refused, once it was; its later pieces are dropped.</summary>
    public string? Refused { get; private set; }

    /// <summary>Adds a piece; a piece at offset 0 starts a new replay. The reason when it was refused just now.</summary>
    public string? Add(ReplayUpload piece, int maxBytes)
    {
        if (piece.Offset == 0)
        {
            Refused = null;
            filled = 0;
            if (piece.Total <= 0) return Refuse("an empty replay");
            if (piece.Total > maxBytes) return Refuse($"a replay of {piece.Total} bytes, above the cap of {maxBytes}");
            data = new byte[piece.Total];
        }
        if (Refused != null) return null;
        // A peer's missing array reads as null.
        var bytes = piece.Data ?? [];
        if (piece.Total != data.Length || piece.Offset != filled || bytes.Length > data.Length - filled)
            return Refuse("pieces out of order or past the replay's length");
        bytes.CopyTo(data, filled);
        filled += bytes.Length;
        return null;
    }

    string Refuse(string why)
    {
        Refused = why;
        data = [];
        filled = 0;
        return why;
    }

    /// <summary>The whole replay when it came in full with that length; it is taken (the next chain needs its own).</summary>
    public byte[]? Take(int length)
    {
        if (Refused != null || length <= 0 || filled != length || data.Length != length) return null;
        var whole = data;
        data = [];
        filled = 0;
        return whole;
    }
}
