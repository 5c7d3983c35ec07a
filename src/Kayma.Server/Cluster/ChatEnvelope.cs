namespace Kayma.Server.Cluster;

/// <summary>
/// A chat event on its way to every node: the encoded message and who gets it there (the local
/// subscribers of the channels and the sessions of the target user), less the sender's own session.
/// </summary>
internal sealed record ChatEnvelope(string Origin, int OriginSession, string[] Channels, string Target, byte[] Payload)
{
    public byte[] Encode()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(Origin);
            w.Write(OriginSession);
            w.Write(Channels.Length);
            foreach (var c in Channels) w.Write(c);
            w.Write(Target);
            w.Write(Payload.Length);
            w.Write(Payload);
        }
        return ms.ToArray();
    }

    /// <summary>Null for anything that is not a whole envelope.</summary>
    public static ChatEnvelope? Decode(ReadOnlySpan<byte> data)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(data.ToArray()));
            string origin = r.ReadString();
            int session = r.ReadInt32();
            int n = r.ReadInt32();
            if (n is < 0 or > 1024) return null;
            var channels = new string[n];
            for (int i = 0; i < n; i++) channels[i] = r.ReadString();
            string target = r.ReadString();
            int len = r.ReadInt32();
            if (len is < 0 or > 1 << 20) return null;
            var payload = r.ReadBytes(len);
            return payload.Length == len ? new ChatEnvelope(origin, session, channels, target, payload) : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            return null;
        }
    }
}
