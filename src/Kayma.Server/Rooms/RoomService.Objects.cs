using System.Buffers;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Kayma.Protocol;

namespace Kayma.Server;

internal sealed partial class RoomService
{
    void OnSpawn(Session s, SpawnObject m)
    {
        var room = s.Room;
        if (room == null) return;
        if (!NameRules.IsValid(m.Template, settings.MaxTemplateNameLength) || !Finite(m.Position) || !Finite(m.Rotation)
            || ViewIds.OwnerOf(m.ViewId) != s.Number || m.ViewId % ViewIds.Block == 0)
        {
            outbox.Drop(s, FarewellCode.BadRequest, "bad spawn request");
            return;
        }
        if (room.Objects.ContainsKey(m.ViewId)) { outbox.Drop(s, FarewellCode.BadRequest, "view id in use"); return; }
        if (room.Objects.Values.Count(o => o.Owner == s.Number) >= settings.MaxObjectsPerPlayer)
        {
            outbox.Drop(s, FarewellCode.LimitExceeded, "too many objects");
            return;
        }
        var spawned = new ObjectSpawned
        {
            ViewId = m.ViewId, Owner = s.Number, Template = m.Template, Position = m.Position, Rotation = m.Rotation, Group = m.Group,
        };
        room.Objects[m.ViewId] = spawned;
        outbox.SendAll(room.Players, spawned, except: s);
    }

    void OnDestroy(Session s, DestroyObject m)
    {
        var room = s.Room;
        if (room == null || !room.Objects.TryGetValue(m.ViewId, out var obj)) return;
        if (obj.Owner != s.Number) { log.LogWarning("Refused {Name} destroying object {ViewId} of player {Owner}", s.Name, m.ViewId, obj.Owner); return; }
        room.Objects.Remove(m.ViewId);
        outbox.SendAll(room.Players, new ObjectDestroyed { ViewId = m.ViewId }, except: s);
    }

    /// <summary>Reused for every relayed state, so the busiest path allocates nothing.</summary>
    readonly ArrayBufferWriter<byte> stateOut = new(256);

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
        stateOut.ResetWrittenCount();
        MessageCodec.Encode(m, stateOut);
        var raw = stateOut.WrittenSpan;
        obj.Position = m.Position;
        obj.Rotation = m.Rotation;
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

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
