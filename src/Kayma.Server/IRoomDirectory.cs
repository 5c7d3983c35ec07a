using Kayma.Protocol;

namespace Kayma.Server;

public enum SeatClaim { Claimed, NotFound, Full, Closed }

/// <summary>
/// The shared list of rooms and their seats. Seat claims are atomic so two joiners racing for the
/// last place cannot both get it; a distributed implementation does the same on its store.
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
    /// <summary>Raised with a room's name whenever its listing changed or it went away.</summary>
    event Action<string>? Changed;
}
