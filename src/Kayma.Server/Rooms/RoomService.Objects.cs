/*
 * Handles clients' requests to spawn and destroy objects in their room. Both handlers update
 * room.Objects first and then tell everyone but the sender. That table is also what joiners are
 * sent and what Relay checks ownership against.
 */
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
        // The view id must belong to the sender's own block and not be a multiple of the block
        // size, so two players cannot claim the same id.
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
        // The stored instance is kept current: Relay writes new positions into it, so a later
        // joiner sees the object where it is now.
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
        // Only logged, unlike a bad spawn: the client stays connected.
        if (obj.Owner != s.Number) { log.LogWarning("Refused {Name} destroying object {ViewId} of player {Owner}", s.Name, m.ViewId, obj.Owner); return; }
        room.Objects.Remove(m.ViewId);
        outbox.SendAll(room.Players, new ObjectDestroyed { ViewId = m.ViewId }, except: s);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
