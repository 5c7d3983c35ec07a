using Microsoft.Extensions.Logging;
using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>
/// A received message to the service that owns it, after its rate and its shape are checked. Car state takes a path
/// of its own: decoded into one reused instance and relayed without an allocation.
/// </summary>
internal sealed class MessageRouter(ILogger log, ServerMetrics metrics, Outbox outbox, RoomService rooms, ChatService chat, LeaderboardService boards)
{
    ObjectState? scratchState;

    public void Receive(Session session, ReadOnlySpan<byte> data)
    {
        if (session.Closed) return;
        metrics.In(data.Length);
        try
        {
            if (data.Length > 0 && data[0] == MessageCodec.StateTag)
            {
                if (!MessageCodec.TryDecodeState(data, ref scratchState)) { outbox.Drop(session, FarewellCode.Malformed, "malformed packet"); return; }
                if (!session.States.TryTake()) { outbox.Drop(session, FarewellCode.LimitExceeded, "state rate exceeded"); return; }
                rooms.Relay(session, scratchState!);
                return;
            }
            if (!MessageCodec.TryDecode(data, out var message) || message == null)
            {
                outbox.Drop(session, FarewellCode.Malformed, "malformed packet");
                return;
            }
            // A replay's pieces come in a burst of their own; its size cap bounds them.
            bool within = message is ReplayUpload ? session.ReplayPieces.TryTake() : session.Requests.TryTake();
            if (!within) { outbox.Drop(session, FarewellCode.LimitExceeded, "request rate exceeded"); return; }
            bool handled = boards.Dispatch(session, message) || session.Service switch
            {
                ProtocolInfo.ServiceMultiplayer => rooms.Dispatch(session, message),
                ProtocolInfo.ServiceChat => chat.Dispatch(session, message),
                _ => false,
            };
            if (!handled) outbox.Drop(session, FarewellCode.BadRequest, $"unexpected message {message.GetType().Name}");
        }
        catch (Exception e)
        {
            // A handler bug must not take the server down; the sender goes, everyone else stays.
            log.LogError(e, "Handler failed for {Name}", session.Name);
            outbox.Drop(session, FarewellCode.BadRequest, "request failed");
        }
    }
}
