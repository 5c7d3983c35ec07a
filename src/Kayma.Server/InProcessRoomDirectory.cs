using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>The directory of a single server node, kept in memory.</summary>
public sealed class InProcessRoomDirectory : IRoomDirectory
{
    readonly Dictionary<string, RoomListing> rooms = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    public event Action<string>? Changed;

    public int RoomCount { get { lock (gate) return rooms.Count; } }

    public bool TryCreate(string name, byte maxPlayers, bool visible, bool open)
    {
        lock (gate)
        {
            if (rooms.ContainsKey(name)) return false;
            rooms[name] = new RoomListing { Name = name, MaxPlayers = maxPlayers, IsVisible = visible, IsOpen = open, PlayerCount = 1 };
        }
        Changed?.Invoke(name);
        return true;
    }

    public SeatClaim TryClaimSeat(string name)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var room)) return SeatClaim.NotFound;
            if (!room.IsOpen) return SeatClaim.Closed;
            if (room.PlayerCount >= room.MaxPlayers) return SeatClaim.Full;
            room.PlayerCount++;
        }
        Changed?.Invoke(name);
        return SeatClaim.Claimed;
    }

    public void ReleaseSeat(string name)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var room)) return;
            if (--room.PlayerCount <= 0) rooms.Remove(name);
        }
        Changed?.Invoke(name);
    }

    public void SetFlags(string name, bool visible, bool open)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var room)) return;
            if (room.IsVisible == visible && room.IsOpen == open) return;
            room.IsVisible = visible;
            room.IsOpen = open;
        }
        Changed?.Invoke(name);
    }

    public RoomListing? Find(string name)
    {
        lock (gate) return rooms.TryGetValue(name, out var r) ? Copy(r) : null;
    }

    public IReadOnlyList<RoomListing> Snapshot()
    {
        lock (gate) return rooms.Values.Select(Copy).ToArray();
    }

    static RoomListing Copy(RoomListing r) => new()
    {
        Name = r.Name, PlayerCount = r.PlayerCount, MaxPlayers = r.MaxPlayers, IsOpen = r.IsOpen, IsVisible = r.IsVisible,
    };
}
