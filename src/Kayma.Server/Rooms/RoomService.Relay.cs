using System.Buffers;
using System.Diagnostics;
using Kayma.Protocol;

namespace Kayma.Server;

internal sealed partial class RoomService
{
    /// <summary>The newest state of one object in this round, re-encoded, waiting for the round's end.</summary>
    sealed class Held
    {
        public readonly ArrayBufferWriter<byte> Bytes = new(256);
        public Session Sender = null!;
        public Room Room = null!;
        public ObjectSpawned Object = null!;
    }

    /// <summary>Reused for every state relayed at once, so the busiest path allocates nothing.</summary>
    readonly ArrayBufferWriter<byte> stateOut = new(256);
    // A round's held states by object, in arrival order, and the spare ones; all kept from round to round.
    readonly Dictionary<ObjectSpawned, Held> heldByObject = new(ReferenceEqualityComparer.Instance);
    readonly List<Held> held = [];
    readonly Stack<Held> spare = new();
    long holdFrom = long.MaxValue;

    /// <summary>
    /// A round of polling begins: once the clock passes <paramref name="holdAfter"/> (a Stopwatch timestamp) the
    /// round is working through a backlog, and from then to <see cref="EndRound"/> each object's states are held and
    /// only its newest is relayed. A server that is behind finds many states of one car waiting; a room-mate needs
    /// the newest, not every one. A round that ends before that relays every state at once, as it comes.
    /// </summary>
    public void BeginRound(long holdAfter) => holdFrom = holdAfter;

    public void EndRound()
    {
        holdFrom = long.MaxValue;
        try
        {
            foreach (var h in held)
            {
                // Gone during the round (left, destroyed, a scene load, dropped): its state goes nowhere.
                if (h.Sender.Room == h.Room && !h.Sender.Closed && h.Room.Objects.TryGetValue(h.Object.ViewId, out var obj) && obj == h.Object)
                    FanOut(h.Sender, h.Room, h.Bytes.WrittenSpan);
            }
        }
        finally
        {
            foreach (var h in held)
            {
                h.Sender = null!;
                h.Room = null!;
                h.Object = null!;
                spare.Push(h);
            }
            held.Clear();
            heldByObject.Clear();
        }
    }

    /// <summary>
    /// Relays the owner's state re-encoded: padding or unknown members never reach the room, so a state
    /// costs the room its own size. Anyone else's state for the object is dropped.
    /// </summary>
    public void Relay(Session s, ObjectState m)
    {
        var room = s.Room;
        if (room == null) return;
        if (!room.Objects.TryGetValue(m.ViewId, out var obj) || obj.Owner != s.Number)
        {
            // Also happens innocently right after a destroy, so the sender stays.
            metrics.Spoofed();
            return;
        }
        if (!Finite(m.Position) || !Finite(m.Rotation) || !Finite(m.Velocity) || !Finite(m.AngularVelocity) || !double.IsFinite(m.Time))
        {
            outbox.Drop(s, FarewellCode.BadRequest, "state not finite");
            return;
        }
        if ((m.Extra?.Length ?? 0) > ObjectState.MaxExtraBytes) { outbox.Drop(s, FarewellCode.LimitExceeded, "state extra too large"); return; }
        obj.Position = m.Position;
        obj.Rotation = m.Rotation;
        if (holdFrom == long.MaxValue || (held.Count == 0 && Stopwatch.GetTimestamp() < holdFrom))
        {
            stateOut.ResetWrittenCount();
            MessageCodec.Encode(m, stateOut);
            FanOut(s, room, stateOut.WrittenSpan);
            return;
        }
        if (heldByObject.TryGetValue(obj, out var h))
        {
            // An older state of this object waited in the round: none of its copies will be sent.
            metrics.StatesSkipped(room.Players.Count - 1);
        }
        else
        {
            h = spare.Count > 0 ? spare.Pop() : new Held();
            h.Sender = s;
            h.Room = room;
            h.Object = obj;
            heldByObject[obj] = h;
            held.Add(h);
        }
        h.Bytes.ResetWrittenCount();
        MessageCodec.Encode(m, h.Bytes);
    }

    void FanOut(Session s, Room room, ReadOnlySpan<byte> raw)
    {
        // A state is worth only its newest copy: a room-mate whose transport is this far behind skips it, and the
        // next that gets through is newer than everything it still has queued. Reliable messages never skip.
        int backlog = settings.StateQueueTicks * room.Objects.Count;
        int n = 0, skipped = 0;
        foreach (var p in room.Players)
        {
            if (p == s || p.Gone) continue;
            // The transport throws on an unfragmented packet past the path's MTU; check rather than catch.
            if (raw.Length > p.Link.MaxStateBytes) { outbox.Drop(s, FarewellCode.LimitExceeded, "state too large to relay"); return; }
            if (backlog > 0 && p.Link.StatesUnsent >= backlog) { skipped++; continue; }
            p.Link.SendState(raw);
            n++;
        }
        metrics.Out(raw.Length, n);
        if (skipped > 0) metrics.StatesSkipped(skipped);
    }
}
