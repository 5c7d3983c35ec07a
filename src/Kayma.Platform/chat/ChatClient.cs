/*
 * Owns the connection to the chat server, the client's state and the channels it knows. Connect
 * starts a ServiceConnection, and the game must then keep calling Service, which tells queued
 * state changes, reports a failed start, and polls and flushes the connection. Incoming messages
 * go to Handle and a lost connection goes to OnConnectionLost, which clears the field so that
 * Connect can be called again. The channels and their messages outlive a disconnect.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;

namespace Kayma.Platform.Chat;

/// <summary>
/// The chat service client: channels with history, private messages and online status.
/// Requests go out at once; notifications wait for <see cref="Service"/>.
/// </summary>
public sealed partial class ChatClient : Kayma.Platform.Engine.IFrameService, IDisposable
{
    readonly IChatListener listener;
    readonly Dictionary<string, ChatChannel> publicChannels = new(StringComparer.Ordinal);
    readonly Dictionary<string, ChatChannel> privateChannels = new(StringComparer.Ordinal);
    /// <summary>
    /// Set once a start succeeds, and null again after OnConnectionLost or Dispose; Connect refuses
    /// while it is set.
    /// </summary>
    ServiceConnection? connection;
    bool startFailed;

    public ChatClient(IChatListener listener, ChatTransport transport = ChatTransport.Udp)
    {
        this.listener = listener;
        Transport = transport;
    }

    public ChatTransport Transport { get; }
    /// <summary>The transport always sends from its own thread; kept so callers can state their wish.</summary>
    public bool UseBackgroundWorkerForSending { get; set; }
    public ChatAuthValues? AuthValues { get; set; }
    public string? UserId => AuthValues?.UserId;
    public ChatState State { get; private set; } = ChatState.Idle;
    public bool CanChat => State == ChatState.Connected;
    public IReadOnlyDictionary<string, ChatChannel> PublicChannels => publicChannels;
    public IReadOnlyDictionary<string, ChatChannel> PrivateChannels => privateChannels;
    public string LastDisconnectReason { get; private set; } = "";

    /// <summary>
    /// True means only that the connection has started; CanChat stays false until ChatReady
    /// arrives.
    /// </summary>
    public bool Connect(ChatSettings settings)
    {
        if (connection != null || string.IsNullOrEmpty(UserId)) return false;
        var hello = new ConnectRequest { Service = ProtocolInfo.ServiceChat, GameVersion = settings.AppVersion, Name = UserId! };
        var c = new ServiceConnection(settings.Server, hello) { Received = (m, _) => Handle(m), Disconnected = OnConnectionLost };
        SetState(ChatState.Connecting);
        // The failure is left for the next Service, so the listener is not called from inside
        // Connect; it then hears Connecting followed by Disconnected.
        if (!c.Start())
        {
            startFailed = true;
            return false;
        }
        connection = c;
        return true;
    }

    public void Service()
    {
        // State changes made by the game's own calls are told here too, with everything else.
        while (pendingStates.Count > 0) listener.OnStateChanged(pendingStates.Dequeue());
        if (startFailed)
        {
            startFailed = false;
            OnConnectionLost(DisconnectCause.ConnectionFailed, "Could not reach the chat server.");
        }
        // The field is read again for Flush, as a callback during Poll may have set it to null.
        connection?.Poll();
        connection?.Flush();
    }

    /// <summary>
    /// Keeps the connection field after closing; OnConnectionLost clears it and reports
    /// Disconnected.
    /// </summary>
    public void Disconnect(DisconnectCause cause = DisconnectCause.DisconnectByClientLogic)
    {
        if (connection == null) return;
        SetState(ChatState.Disconnecting);
        connection.Close();
    }

    /// <summary>
    /// Public channels are searched first, so they win if a name is in both dictionaries.
    /// </summary>
    public bool TryGetChannel(string name, out ChatChannel channel) =>
        publicChannels.TryGetValue(name, out channel!) || privateChannels.TryGetValue(name, out channel!);

    /// <summary>
    /// Keeps each step in order even when State has moved on: Connect and then Disconnect before a
    /// Service are told as Connecting, Disconnecting.
    /// </summary>
    readonly Queue<ChatState> pendingStates = new();

    /// <summary>Changes the state now and tells the listener from the next <see cref="Service"/>.</summary>
    void SetState(ChatState state, bool tellNow = false)
    {
        State = state;
        if (tellNow) listener.OnStateChanged(state);
        else pendingStates.Enqueue(state);
    }

    /// <summary>
    /// The field is cleared before the listener is called, so OnDisconnected may call Connect at
    /// once. A disconnect by the client's own logic gives no diagnostic; a refusal is an error and
    /// other causes are warnings.
    /// </summary>
    void OnConnectionLost(DisconnectCause cause, string reason)
    {
        connection = null;
        LastDisconnectReason = reason;
        if (cause != DisconnectCause.DisconnectByClientLogic)
            listener.OnDiagnostic(cause == DisconnectCause.ConnectionRefused ? ChatDiagnosticLevel.Error : ChatDiagnosticLevel.Warning,
                $"Chat disconnected ({cause}): {reason}");
        SetState(ChatState.Disconnected, tellNow: true);
        listener.OnDisconnected();
    }

    public void Dispose()
    {
        connection?.Shutdown();
        connection = null;
    }
}
