using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>
/// Cuts a room's join into packets the client accepts: the first carries the room and as many players and
/// objects as fit, the rest follow in order. Every single player is bounded (<see cref="ServerSettings.MaxPlayerStateBytes"/>)
/// so each always fits a piece of its own.
/// </summary>
internal static class JoinPieces
{
    /// <summary>Room for the array headers and the flag, which the item sizes leave out.</summary>
    const int Slack = 64;

    public static List<IMessage> Split(RoomJoined whole, int maxBytes = ProtocolInfo.MaxPacketBytes)
    {
        var players = whole.Players;
        var objects = whole.Objects;
        var first = whole;
        first.Players = [];
        first.Objects = [];
        int budget = maxBytes - MessageCodec.Encode(first).Length - Slack;
        var pieces = new List<IMessage> { first };
        var ps = new List<PlayerInfo>();
        var os = new List<ObjectSpawned>();
        int used = 0;

        void Close()
        {
            switch (pieces[^1])
            {
                case RoomJoined j: j.Players = ps.ToArray(); j.Objects = os.ToArray(); break;
                case RoomJoinedMore m: m.Players = ps.ToArray(); m.Objects = os.ToArray(); break;
            }
            ps.Clear();
            os.Clear();
            used = 0;
            // Later pieces lack the room's header, so they hold more.
            budget = maxBytes - Slack;
        }

        void Add<T>(T item, List<T> into) where T : class
        {
            int size = MessageCodec.EncodeValue(item).Length;
            if (used + size > budget && used > 0)
            {
                Close();
                pieces.Add(new RoomJoinedMore());
            }
            into.Add(item);
            used += size;
        }

        foreach (var p in players) Add(p, ps);
        foreach (var o in objects) Add(o, os);
        Close();
        for (int i = 0; i < pieces.Count - 1; i++)
        {
            if (pieces[i] is RoomJoined j) j.More = true;
            else ((RoomJoinedMore)pieces[i]).More = true;
        }
        return pieces;
    }
}
