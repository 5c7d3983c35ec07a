using System.Net;
using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;

namespace Kayma.LoadTest;

/// <summary>
/// One player driven through the game's own client library, as the game drives it: joins or makes its room by
/// name, owns one car that the library sends at 20 Hz, and when its connection is lost recovers as the game does
/// (the resume token on its node, then the cluster's other nodes, the room rejoined by name with its properties
/// and car). Each state carries its send time in the car's extra bytes, stamped with <see cref="Bot.Now"/> as the
/// raw bots stamp theirs, so both kinds are measured alike. Driven by a worker, never by its own thread.
/// </summary>
sealed class LibraryBot : IPlayerBot, IMultiplayerCallbacks, INetworkObjectFactory
{
    readonly string name;
    readonly ServiceSettings target;
    MultiplayerClient? client;
    /// <summary>The newest state seen of each room-mate's car, so each arrival is counted once.</summary>
    readonly Dictionary<NetworkView, Seen> remote = [];

    sealed class Seen { public ObjectState? Last; }
    NetworkView? car;
    bool asked;
    const string LookKey = "araçgörünümü";
    const string Look = "C81E1E;1;DDDDDD;0;1";

    public LibraryBot(string room, string name, IPEndPoint node, LatencyLog log)
    {
        Room = room;
        this.name = name;
        Log = log;
        target = new ServiceSettings { Host = node.Address.ToString(), Port = node.Port };
        Node = node;
    }

    public string Room { get; }
    public LatencyLog Log { get; set; }
    public IPEndPoint? Node { get; private set; }
    public double LastHeard { get; private set; } = double.NaN;
    public bool InRoom => client is { InRoom: true };
    public string LostReason { get; private set; } = "";
    public bool Stopped { get; private set; }
    /// <summary>Times the library told the game it was reconnecting, and back.</summary>
    public int Reconnects { get; private set; }
    /// <summary>Room-mates whose look has not arrived (or did not come back with a recovery); counted on the worker.</summary>
    public int MatesWithoutLook { get; private set; }

    /// <summary>The library has a transport of its own, not shown: the worker polls this bot.</summary>
    public LiteNetLib.NetManager? Transport => null;
    public double DueAt => double.PositiveInfinity;

    public void Step(double now)
    {
        if (Stopped) return;
        // Made on the worker, as every later call: the library is not thread-safe.
        if (client == null)
        {
            client = new MultiplayerClient(target) { GameVersion = ProtocolInfo.GameVersion, NickName = name, ObjectFactory = this };
            client.AddCallbackTarget(this);
            client.ConnectUsingSettings();
        }
        client.Service();
        int missing = 0;
        if (client.InRoom) foreach (var p in client.PlayerList) if (!p.IsLocal && !p.Properties.ContainsKey(LookKey)) missing++;
        MatesWithoutLook = missing;
        var at = client.Node;
        if (Node == null || Node.Port != at.Port || Node.Address.ToString() != at.Host) Node = new IPEndPoint(IPAddress.Parse(at.Host), at.Port);
        foreach (var (view, seen) in remote)
        {
            var latest = view.Snapshots.Latest;
            if (latest == null || ReferenceEquals(latest, seen.Last) || latest.Extra.Length < 8) continue;
            seen.Last = latest;
            LastHeard = Bot.Now;
            Log.Add(LastHeard - BitConverter.ToDouble(latest.Extra));
        }
    }

    public void Stop()
    {
        Stopped = true;
        client?.Dispose();
    }

    void Ask()
    {
        if (asked || client is not { InRoom: false }) return;
        asked = true;
        client.JoinOrCreateRoom(Room, new RoomSettings { MaxPlayers = 8 });
    }

    // Connected, and again whenever the library is back on a server outside any room: the room is asked for.
    void IMultiplayerCallbacks.OnConnected() { asked = false; Ask(); }

    void IMultiplayerCallbacks.OnJoinedRoom()
    {
        LostReason = "";
        if (car is { IsAlive: true }) return;
        // As the game does before its car: the look every copy wears, which a recovery must bring back with it.
        client!.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { [LookKey] = Look });
        car = client.Instantiate("car", Vector3.Zero, Quaternion.Identity);
        if (car != null) car.ReadState = () => new ObjectState { Rotation = Quaternion.Identity, Extra = BitConverter.GetBytes(Bot.Now) };
    }

    void IMultiplayerCallbacks.OnReconnecting() { Reconnects++; LostReason = "reconnecting"; }
    void IMultiplayerCallbacks.OnReconnected() => LostReason = "";
    void IMultiplayerCallbacks.OnDisconnected(DisconnectCause cause) => LostReason = $"{cause}: {client?.LastDisconnectReason}";
    void IMultiplayerCallbacks.OnCreateRoomFailed(short code, string message) => LostReason = message;
    void IMultiplayerCallbacks.OnJoinRoomFailed(short code, string message) => LostReason = message;
    void IMultiplayerCallbacks.OnLeftRoom() { car = null; LostReason = "left the room"; }

    object? INetworkObjectFactory.Instantiate(NetworkView view)
    {
        if (!view.IsMine) remote[view] = new Seen();
        return view;
    }

    void INetworkObjectFactory.Destroy(NetworkView view) => remote.Remove(view);
}
