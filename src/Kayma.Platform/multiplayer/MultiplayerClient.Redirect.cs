using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

public sealed partial class MultiplayerClient
{
    /// <summary>A connection to the node that hosts the room, open until it joins; the old one serves meanwhile.</summary>
    ServiceConnection? redirecting;

    /// <summary>True while the client moves to another node of the cluster for a room.</summary>
    public bool IsRedirecting => redirecting != null;

    /// <summary>
    /// The room lives on another node: connect there with the ticket, which joins it. The game only
    /// sees the join (or its refusal) a little later than on a single server.
    /// </summary>
    void FollowRedirect(RoomRedirect m)
    {
        if (redirecting != null || InRoom || !ServiceSettings.TryParse(m.Address, out var target))
        {
            RedirectFailed(m.Operation, $"Could not follow the redirect to {m.Address}.");
            return;
        }
        target.DisconnectTimeoutMs = Settings.DisconnectTimeoutMs;
        target.Simulation = Settings.Simulation;
        var hello = new ConnectRequest { Service = ProtocolInfo.ServiceMultiplayer, GameVersion = GameVersion, Name = nickname, Ticket = m.Ticket };
        var c = new ServiceConnection(target, hello);
        c.Connected = () =>
        {
            // The new node has us; the old connection goes quietly and the game keeps its state.
            redirecting = null;
            connection?.Shutdown();
            connection = c;
            c.Disconnected = OnConnectionLost;
        };
        c.Disconnected = (cause, reason) =>
        {
            redirecting = null;
            RedirectFailed(m.Operation, reason);
        };
        c.Received = (message, raw) => Handle(message);
        if (!c.Start()) { RedirectFailed(m.Operation, $"Could not reach {m.Address}."); return; }
        redirecting = c;
    }

    void RedirectFailed(RoomOperation op, string reason)
    {
        if (op == RoomOperation.Create) Notify(t => t.OnCreateRoomFailed(RoomErrorCodes.BadRequest, reason));
        else Notify(t => t.OnJoinRoomFailed(RoomErrorCodes.BadRequest, reason));
    }
}
