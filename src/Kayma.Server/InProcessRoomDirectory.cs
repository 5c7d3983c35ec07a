/*
 * Keeps rooms and their seat counts in one dictionary, where a room lives from its creation until
 * its last seat is released. Each operation takes the lock, checks and changes the listing in one
 * step, and returns a finished task. Changes raise the event once the lock is released, while
 * reads hand out copies.
 */
using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>The directory of a single server node, kept in memory; every operation completes at once.</summary>
public sealed class InProcessRoomDirectory : IRoomDirectory
{
    readonly Dictionary<string, RoomListing> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards the dictionary and the listings in it, which are changed in place.
    /// </summary>
    readonly Lock gate = new();

    public event Action<string>? Changed;

    public int RoomCount { get { lock (gate) return rooms.Count; } }

    public Task<bool> TryCreateAsync(string name, byte maxPlayers, bool visible, bool open)
    {
        lock (gate)
        {
            if (rooms.ContainsKey(name)) return Task.FromResult(false);
            rooms[name] = new RoomListing { Name = name, MaxPlayers = maxPlayers, IsVisible = visible, IsOpen = open, PlayerCount = 1 };
        }
        // Raised outside the lock, so a slow handler does not hold up callers on other threads.
        Changed?.Invoke(name);
        return Task.FromResult(true);
    }

    public Task<SeatClaim> TryClaimSeatAsync(string name)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var room)) return Task.FromResult(SeatClaim.NotFound);
            if (!room.IsOpen) return Task.FromResult(SeatClaim.Closed);
            // With two places, the creator holds one, the first claim makes it 2, and the next
            // gets Full.
            if (room.PlayerCount >= room.MaxPlayers) return Task.FromResult(SeatClaim.Full);
            room.PlayerCount++;
        }
        Changed?.Invoke(name);
        return Task.FromResult(SeatClaim.Claimed);
    }

    public Task ReleaseSeatAsync(string name)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var room)) return Task.CompletedTask;
            // From 1 the count falls to 0 and the name is free to create again.
            if (--room.PlayerCount <= 0) rooms.Remove(name);
        }
        Changed?.Invoke(name);
        return Task.CompletedTask;
    }

    public Task SetFlagsAsync(string name, bool visible, bool open)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var room)) return Task.CompletedTask;
            // Flags that stay the same raise no event.
            if (room.IsVisible == visible && room.IsOpen == open) return Task.CompletedTask;
            room.IsVisible = visible;
            room.IsOpen = open;
        }
        Changed?.Invoke(name);
        return Task.CompletedTask;
    }

    public Task<RoomPlace?> LocateAsync(string name)
    {
        lock (gate) return Task.FromResult(rooms.TryGetValue(name, out var r) ? new RoomPlace(Copy(r), null) : null);
    }

    public Task<IReadOnlyList<RoomListing>> SnapshotAsync()
    {
        // ToArray runs the lazy query while the lock is held; returned lazily, it would read the
        // dictionary unguarded.
        lock (gate) return Task.FromResult<IReadOnlyList<RoomListing>>(rooms.Values.Select(Copy).ToArray());
    }

    public Task<IReadOnlyList<RoomListing>> FindAllAsync(IReadOnlyCollection<string> names)
    {
        // Unknown names are skipped; hidden or closed rooms still come back.
        lock (gate) return Task.FromResult<IReadOnlyList<RoomListing>>(names.Where(rooms.ContainsKey).Select(n => Copy(rooms[n])).ToArray());
    }

    static RoomListing Copy(RoomListing r) => new()
    {
        Name = r.Name, PlayerCount = r.PlayerCount, MaxPlayers = r.MaxPlayers, IsOpen = r.IsOpen, IsVisible = r.IsVisible,
    };
}
