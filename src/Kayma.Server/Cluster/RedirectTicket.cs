using System.Security.Cryptography;
using System.Text;

namespace Kayma.Server.Cluster;

/// <summary>
/// What a node hands a client it sends to another node: the room, the player, the target node, an
/// expiry and what to do there (join, or create the room it was placed there for), signed with the
/// cluster's key (HMAC-SHA256). The target checks the first four.
/// </summary>
internal sealed record RedirectTicket(string Room, string Player, string Node, long ExpiresUnixMs, RedirectTicket.Intent What)
{
    const int MacBytes = 32;

    /// <summary>A join, or a create with the room's options as the creator asked for them.</summary>
    internal sealed record Intent(bool Create, byte MaxPlayers = 0, bool Visible = true, bool Open = true, bool JoinIfExists = false, string Scene = "")
    {
        public static readonly Intent Join = new(false);

        public static Intent Of(Kayma.Protocol.CreateRoom m) => new(true, m.MaxPlayers, m.IsVisible, m.IsOpen, m.JoinIfExists, m.Scene);

        public Kayma.Protocol.CreateRoom Request(string room) => new()
        {
            Name = room, MaxPlayers = MaxPlayers, IsVisible = Visible, IsOpen = Open, JoinIfExists = JoinIfExists, Scene = Scene,
        };
    }

    public byte[] Sign(string key)
    {
        var body = Body();
        return [.. body, .. HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body)];
    }

    byte[] Body()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(Room);
            w.Write(Player);
            w.Write(Node);
            w.Write(ExpiresUnixMs);
            w.Write(What.Create);
            w.Write(What.MaxPlayers);
            w.Write(What.Visible);
            w.Write(What.Open);
            w.Write(What.JoinIfExists);
            w.Write(What.Scene);
        }
        return ms.ToArray();
    }

    /// <summary>Names a signed ticket: its MAC, which no one can make for another body.</summary>
    public static string IdOf(byte[] signed) => Convert.ToHexString(signed, signed.Length - MacBytes, 16);

    public static RedirectTicket Issue(string room, string player, string node, double lifetimeSeconds, Intent? what = null) =>
        new(room, player, node, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)(lifetimeSeconds * 1000), what ?? Intent.Join);

    /// <summary>The ticket when its signature holds and it is meant for this node and player now; otherwise null and why.</summary>
    public static RedirectTicket? Check(byte[] data, string key, string node, string player, double lifetimeSeconds, out string why)
    {
        why = "The redirect ticket is not valid.";
        if (data.Length <= MacBytes || data.Length > 1024) return null;
        var body = data.AsSpan(0, data.Length - MacBytes);
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body);
        if (!CryptographicOperations.FixedTimeEquals(mac, data.AsSpan(data.Length - MacBytes))) return null;
        RedirectTicket t;
        try
        {
            using var r = new BinaryReader(new MemoryStream(body.ToArray()));
            t = new RedirectTicket(r.ReadString(), r.ReadString(), r.ReadString(), r.ReadInt64(),
                new Intent(r.ReadBoolean(), r.ReadByte(), r.ReadBoolean(), r.ReadBoolean(), r.ReadBoolean(), r.ReadString()));
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            return null;
        }
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (t.ExpiresUnixMs < now || t.ExpiresUnixMs > now + (long)(lifetimeSeconds * 1000) + 60_000)
        {
            why = "The redirect ticket has expired.";
            return null;
        }
        if (t.Node != node || t.Player != player) { why = "The redirect ticket is for another node or player."; return null; }
        return t;
    }
}
