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
        // The request it answers has already failed for want of an answer.
        if (pending == null) return;
        if (redirecting != null || (InRoom && reconnect == null) || !ServiceSettings.TryParse(m.Address, out var where))
        {
            RedirectFailed(m.Operation, $"Could not follow the redirect to {m.Address}.");
            return;
        }
        ExtendPendingRequest();
        var target = Settings.At(where);
        var hello = new ConnectRequest { Service = ProtocolInfo.ServiceMultiplayer, GameVersion = GameVersion, Name = nickname, Ticket = m.Ticket };
        var c = new ServiceConnection(target, hello, RedirectRequests);
        c.Connected = () =>
        {
            // The new node has us; the old connection goes quietly and the game keeps its state.
            redirecting = null;
            connection?.Shutdown();
            connection = c;
            home = target;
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

    /// <summary>A node that does not answer a redirect is given up on in three seconds; the request then fails.</summary>
    const int RedirectRequests = 6;

    void RedirectFailed(RoomOperation op, string reason)
    {
        if (!AnswerPendingRequest(out var p)) return;
        if (p!.Internal) RejoinRefused(reason);
        else NotifyFailed(op, RoomErrorCodes.BadRequest, reason);
    }
}
