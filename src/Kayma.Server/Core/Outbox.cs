using Microsoft.Extensions.Logging;
using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>What every service sends through: encoded once per message, held back past the packet limit, counted.</summary>
internal sealed class Outbox(ILogger log, ServerMetrics metrics)
{
    /// <summary>Ends a session everywhere (the transport's tables and every service); set by whoever owns the sessions.</summary>
    public Action<Session> End { get; set; } = _ => { };

    public void Send(Session to, IMessage message)
    {
        if (to.Detached) return;
        var bytes = MessageCodec.Encode(message);
        if (!Fits(bytes, message)) return;
        to.Link.Send(bytes);
        metrics.Out(bytes.Length);
    }

    public void SendAll(IEnumerable<Session> to, IMessage message, Session? except = null)
    {
        byte[]? bytes = null;
        int n = 0;
        foreach (var s in to)
        {
            if (s == except || s.Gone) continue;
            bytes ??= MessageCodec.Encode(message);
            if (!Fits(bytes, message)) return;
            s.Link.Send(bytes);
            n++;
        }
        if (bytes != null) metrics.Out(bytes.Length, n);
    }

    /// <summary>
    /// A client refuses anything past the packet limit, so sending it would only put that client out of step.
    /// Every message is cut to fit before this; one that does not is a fault here, logged and held back.
    /// </summary>
    bool Fits(byte[] bytes, IMessage message)
    {
        if (bytes.Length <= ProtocolInfo.MaxPacketBytes) return true;
        log.LogWarning("Held back {Type} of {Bytes} bytes, above the packet limit", message.GetType().Name, bytes.Length);
        return false;
    }

    /// <summary>Disconnects a misbehaving client with a reason and forgets it at once.</summary>
    public void Drop(Session session, FarewellCode code, string reason)
    {
        if (session.Closed) return;
        metrics.Dropped();
        log.LogWarning("Dropped client {Name} ({EndPoint}): {Reason}", session.Name, session.Link, reason);
        var bye = MessageCodec.EncodeValue(new Farewell { Code = code, Text = reason });
        End(session);
        session.Link.Disconnect(bye);
    }

    public static string Clip(string? s) => s == null ? "" : s.Length > 32 ? s[..32] : s;
}
