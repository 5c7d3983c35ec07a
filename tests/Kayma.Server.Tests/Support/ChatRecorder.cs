/*
 * Wraps a chat client and turns its callbacks into plain strings that a test can look up. The
 * client gets the recorder as its listener; Connect starts it and pumps until it can chat, and
 * Service lets a pump drive it along with others. Most callbacks add one line to Events, while
 * private messages go to Privates with their parts kept separate.
 */
using Kayma.Platform.Chat;

namespace Kayma.Server.Tests.Support;

/// <summary>A chat client with a listener that writes each notification down.</summary>
public sealed class ChatRecorder : IChatListener, IServiced, IDisposable
{
    public ChatClient Client { get; }
    public List<string> Events { get; } = [];
    /// <summary>
    /// The message stays an object here, so a test can check its type as well as its text.
    /// </summary>
    public List<(string Sender, object Message, string Channel)> Privates { get; } = [];

    public ChatRecorder(TestServer server, string userId, string version = Kayma.Protocol.ProtocolInfo.GameVersion, Kayma.Platform.Multiplayer.NetworkSimulation? simulation = null)
    {
        Client = new ChatClient(this) { UseBackgroundWorkerForSending = true, AuthValues = new ChatAuthValues(userId) };
        Settings = new ChatSettings(server.ClientSettings(simulation), version);
    }

    public ChatSettings Settings { get; }

    public ChatRecorder Connect()
    {
        Assert.True(Client.Connect(Settings));
        // Connect only starts the connection. The client moves on when serviced, so the recorder
        // hands itself to the pump.
        Pump.Assert(() => Client.CanChat, "chat connected", this);
        return this;
    }

    public void Service() => Client.Service();

    /// <summary>
    /// Matches a whole entry exactly, case included; part of a line is not found.
    /// </summary>
    public bool Saw(string e) => Events.Contains(e);

    /// <summary>
    /// A channel the client does not know gives an empty string, so this can be polled before the
    /// subscription is through.
    /// </summary>
    public string Rendered(string channel) => Client.TryGetChannel(channel, out var ch) ? ch.ToStringMessages() : "";

    public void OnDiagnostic(byte level, string message) => Events.Add($"diag {level} {message}");
    public void OnDisconnected() => Events.Add("disconnected");
    public void OnConnected() => Events.Add("connected");
    public void OnStateChanged(ChatState state) => Events.Add($"state {state}");
    public void OnGetMessages(string channelName, string[] senders, object[] messages)
    {
        // Senders and messages are parallel arrays, so a batch of two becomes two entries, such as
        // "msg oda a: selam".
        for (int i = 0; i < senders.Length; i++) Events.Add($"msg {channelName} {senders[i]}: {messages[i]}");
    }
    public void OnPrivateMessage(string sender, object message, string channelName) => Privates.Add((sender, message, channelName));
    /// <summary>
    /// Channels of one call share an entry, joined by commas: "subscribed x,y" is found only under
    /// that full text.
    /// </summary>
    public void OnSubscribed(string[] channels, bool[] results) => Events.Add($"subscribed {string.Join(",", channels)}");
    public void OnUnsubscribed(string[] channels) => Events.Add($"unsubscribed {string.Join(",", channels)}");
    public void OnStatusUpdate(string user, int status, bool gotMessage, object? message) => Events.Add($"status {user} {status}");
    public void OnUserSubscribed(string channel, string user) => Events.Add($"user+ {channel} {user}");
    public void OnUserUnsubscribed(string channel, string user) => Events.Add($"user- {channel} {user}");

    public void Dispose() => Client.Dispose();
}
