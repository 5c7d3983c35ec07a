using Kayma.Protocol;

namespace Kayma.Server;

public enum SeatClaim { Claimed, NotFound, Full, Closed }

/// <summary>A listed room and the public address of its node, null when this node hosts it.</summary>
public sealed record RoomPlace(RoomListing Listing, string? RemoteAddress);

/// <summary>
/// The shared list of rooms and their seats. Seat claims are atomic so two joiners racing for the
/// last place cannot both get it; the Redis one does the same across nodes. Every operation is
/// asynchronous: the server posts its completion to its own thread, so a slow store holds up only
/// the requests that wait on it. Changed may be raised on any thread.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Adds the room with its creator's seat taken; false when the name is in use.</summary>
    Task<bool> TryCreateAsync(string name, byte maxPlayers, bool visible, bool open);
    Task<SeatClaim> TryClaimSeatAsync(string name);
    /// <summary>Gives a seat back; the room goes away with its last seat.</summary>
    Task ReleaseSeatAsync(string name);
    Task SetFlagsAsync(string name, bool visible, bool open);
    Task<IReadOnlyList<RoomListing>> SnapshotAsync();
    /// <summary>The listed ones among these rooms, in one request.</summary>
    Task<IReadOnlyList<RoomListing>> FindAllAsync(IReadOnlyCollection<string> names);
    /// <summary>The room and, when another node hosts it, that node's public address.</summary>
    Task<RoomPlace?> LocateAsync(string name);
    /// <summary>
    /// Where a new room should live: the public address of the node with the fewest players, or null for this one.
    /// The room weighs <paramref name="expectedPlayers"/> there until it fills or its reservation lapses.
    /// </summary>
    Task<string?> PlaceAsync(string name, byte expectedPlayers) => Task.FromResult<string?>(null);
    int RoomCount { get; }
    /// <summary>Rooms and players across every node; the caller gives its own players online. Read from a cache, never the store.</summary>
    (int Rooms, int Players) Counts(int localPlayers) => (RoomCount, localPlayers);
    /// <summary>The public addresses of the other live nodes, from the last heartbeat.</summary>
    IReadOnlyList<string> OtherNodes => [];
    /// <summary>Raised with a room's name whenever its listing changed or it went away; with "" when any may have.</summary>
    event Action<string>? Changed;
}
