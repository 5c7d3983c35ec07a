using Kayma.Protocol;

namespace Kayma.Server;

public enum SeatClaim { Claimed, NotFound, Full, Closed }

/// <summary>A listed room and the public address of its node, null when this node hosts it.</summary>
public sealed record RoomPlace(RoomListing Listing, string? RemoteAddress);

/// <summary>
/// The shared list of rooms and their seats. Seat claims are atomic so two joiners racing for the
/// last place cannot both get it; the Redis one does the same across nodes.
/// Changed may be raised on any thread.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Adds the room with its creator's seat taken; false when the name is in use.</summary>
    bool TryCreate(string name, byte maxPlayers, bool visible, bool open);
    SeatClaim TryClaimSeat(string name);
    /// <summary>Gives a seat back; the room goes away with its last seat.</summary>
    void ReleaseSeat(string name);
    void SetFlags(string name, bool visible, bool open);
    RoomListing? Find(string name);
    IReadOnlyList<RoomListing> Snapshot();
    int RoomCount { get; }
    /// <summary>The listed ones among these rooms, in one request.</summary>
    IEnumerable<RoomListing> FindAll(IReadOnlyCollection<string> names) => names.Select(Find).OfType<RoomListing>();
    /// <summary>Rooms and players across every node; the caller gives its own players online.</summary>
    (int Rooms, int Players) Counts(int localPlayers) => (RoomCount, localPlayers);
    /// <summary>The room and, when another node hosts it, that node's public address.</summary>
    RoomPlace? Locate(string name) => Find(name) is { } listing ? new RoomPlace(listing, null) : null;
    /// <summary>Raised with a room's name whenever its listing changed or it went away; with "" when any may have.</summary>
    event Action<string>? Changed;
}
