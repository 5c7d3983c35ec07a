using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Services;

/// <summary>A link that keeps what the services sent, decoded: a client without a socket.</summary>
sealed class RecordingLink : IClientLink
{
    public List<IMessage> Reliable { get; } = [];
    public int States { get; private set; }
    public byte[]? Farewell { get; private set; }
    public bool Closed { get; private set; }

    public void Send(byte[] message)
    {
        Assert.True(MessageCodec.TryDecode(message, out var m) && m != null, "the services sent bytes no client decodes");
        Reliable.Add(m!);
    }

    /// <summary>The last state sent, kept in a buffer of its own so that recording allocates nothing.</summary>
    readonly byte[] lastState = new byte[1200];
    int lastStateLength;
    public ObjectState? LastState => lastStateLength == 0 || !MessageCodec.TryDecode(lastState.AsSpan(0, lastStateLength), out var m) ? null : m as ObjectState;

    public void SendState(ReadOnlySpan<byte> state)
    {
        States++;
        state.CopyTo(lastState);
        lastStateLength = state.Length;
    }
    public int MaxStateBytes => 1200;
    public void Disconnect(byte[]? farewell) { Farewell = farewell; Closed = true; }

    public T Last<T>() where T : IMessage => Reliable.OfType<T>().Last();
}

/// <summary>The services of one node over the in-process directory, driven message by message, with no transport.</summary>
sealed class ServiceRig : IDisposable
{
    public ListLogger Log { get; } = new();
    public ServerServices Services { get; }

    public ServiceRig(ServerSettings? settings = null, IRoomDirectory? directory = null) =>
        Services = new ServerServices(settings ?? new ServerSettings(), Log, new ServerMetrics(), directory ?? new InProcessRoomDirectory(), null);

    public (Session Session, RecordingLink Link) Connect(string name, byte service = ProtocolInfo.ServiceMultiplayer)
    {
        var link = new RecordingLink();
        var s = new Session(link, service, name, Services.Settings);
        Services.Started(s);
        return (s, link);
    }

    /// <summary>As the transport hands a message over: encoded, through the router, then whatever the inbox holds.</summary>
    public void Receive(Session s, IMessage m)
    {
        Services.Router.Receive(s, MessageCodec.Encode(m));
        Services.Inbox.Drain();
    }

    public void Tick()
    {
        Services.Inbox.Drain();
        Services.Tick();
        Services.Inbox.Drain();
    }

    /// <summary>Two players in one room, the first its host, each with a car.</summary>
    public ((Session S, RecordingLink L) Host, (Session S, RecordingLink L) Guest) RoomOfTwo(string room = "r")
    {
        var a = Connect("a");
        var b = Connect("b");
        Receive(a.Session, new CreateRoom { Name = room, MaxPlayers = 8 });
        Receive(b.Session, new JoinRoom { Name = room });
        foreach (var p in new[] { a.Session, b.Session })
            Receive(p, new SpawnObject { ViewId = p.Number * ViewIds.Block + 1, Template = "car" });
        return (a, b);
    }

    public static byte[] State(Session owner, float x = 1) =>
        MessageCodec.Encode(new ObjectState { ViewId = owner.Number * ViewIds.Block + 1, Time = 1, Position = new(x, 0, 0), Extra = [1, 2, 3, 4] });

    public void Dispose() => Services.Dispose();
}
