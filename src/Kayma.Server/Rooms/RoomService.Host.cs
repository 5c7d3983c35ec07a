using Microsoft.Extensions.Logging;
using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>
/// The host seat: the earliest player still here holds it. A host whose connection is lost keeps it only for
/// <see cref="ServerSettings.HostHandoverSeconds"/>, not its whole resume grace, so the others can start without it;
/// back in time, it is a guest like any player who joined before the new host, as after any change of host.
/// </summary>
internal sealed partial class RoomService
{
    /// <summary>Hosts whose connection was lost, and when their seat passes on.</summary>
    readonly List<(Session Host, long Due)> lostHosts = [];

    /// <summary>The session's connection was lost; its seat waits for it, its host seat only a short while.</summary>
    public void Detached(Session s)
    {
        if (s.Room is { } room && room.HostNumber == s.Number)
            lostHosts.Add((s, Environment.TickCount64 + (long)(settings.HostHandoverSeconds * 1000)));
    }

    public void Tick()
    {
        if (lostHosts.Count == 0) return;
        long now = Environment.TickCount64;
        for (int i = lostHosts.Count - 1; i >= 0; i--)
        {
            var (host, due) = lostHosts[i];
            var room = host.Room;
            // Back, gone or no longer host: nothing to hand on.
            if (!host.Detached || room == null || room.HostNumber != host.Number) { lostHosts.RemoveAt(i); continue; }
            if (now < due || !room.Players.Exists(p => !p.Gone)) continue;
            lostHosts.RemoveAt(i);
            log.LogDebug("Host {Name} of {Room} is away; the seat passes on", host.Name, room.Name);
            HandHostOn(room);
        }
    }

    /// <summary>The earliest player with a live connection becomes host; one that waits for its client only when no one else is left.</summary>
    void HandHostOn(Room room)
    {
        var next = room.Players.Find(p => !p.Gone && p.Number != room.HostNumber) ?? room.Players[0];
        if (next.Number == room.HostNumber) return;
        room.HostNumber = next.Number;
        outbox.SendAll(room.Players, new HostChanged { Number = room.HostNumber });
        // Away already: the seat moves on as soon as someone with a connection is in the room.
        if (next.Detached) lostHosts.Add((next, Environment.TickCount64));
    }
}
