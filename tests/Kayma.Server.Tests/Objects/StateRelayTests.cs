/*
 * Checks what the server does with a state's bytes before passing it on: surplus bytes are cut
 * off, and out-of-range values get the sender dropped. Both tests send through the raw client
 * calls, with a hand-made state for a car the sender really owns, so ownership is not what decides
 * the outcome.
 */
using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Objects;

public class StateRelayTests
{
    /// <summary>
    /// Valid by default, so each bad case breaks one thing only. Without an extra it carries three
    /// bytes.
    /// </summary>
    static ObjectState StateOf(NetworkView view, byte[]? extra = null) => new()
    {
        ViewId = view.ViewId, Time = 1, Position = new Vector3(1, 2, 3), Rotation = Quaternion.Identity,
        Velocity = Vector3.UnitX, Extra = extra ?? [1, 2, 3],
    };

    [Fact]
    public void A_padded_state_reaches_the_room_at_its_own_size()
    {
        using var server = new TestServer();
        using var ps = NetworkedObjectTests.RoomOf(server, 3);
        var view = ps[0].Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        ps.Assert(() => ps.All.Skip(1).All(p => p.ViewOf(view.ViewId) != null), "copies made");

        var state = StateOf(view);
        var canonical = MessageCodec.Encode(state);
        byte[] padded = [.. canonical, .. new byte[800]];
        // Read after the copies exist and just before the send. The car is not driven, so the
        // differences below count this one state alone.
        long bytesIn = server.Server.Metrics.BytesIn, bytesOut = server.Server.Metrics.BytesOut;
        ps[0].Client.SendRawBytes(padded, unreliable: true);
        ps.Assert(() => ps.All.Skip(1).All(p => p.ViewOf(view.ViewId)!.Snapshots.Count == 1), "state relayed");

        Assert.Equal(padded.Length, server.Server.Metrics.BytesIn - bytesIn);
        // Two room-mates, each sent the canonical length; relaying the bytes as received would add
        // 800 for each.
        Assert.Equal(2 * canonical.Length, server.Server.Metrics.BytesOut - bytesOut);
        var copy = ps[1].ViewOf(view.ViewId)!.Snapshots.Latest!;
        Assert.Equal(state.Position, copy.Position);
        Assert.Equal(state.Extra, copy.Extra);
        Assert.True(ps[0].Client.IsConnected);
    }

    /// <summary>
    /// Rows hold functions because a state needs the view's id, known only once the car is spawned.
    /// The first is one byte over the limit; the others put an infinity and a NaN in different
    /// members.
    /// </summary>
    public static TheoryData<string, Func<NetworkView, ObjectState>> BadStates() => new()
    {
        { "state extra too large", v => StateOf(v, new byte[ObjectState.MaxExtraBytes + 1]) },
        { "state not finite", v => { var s = StateOf(v); s.Velocity = new Vector3(float.PositiveInfinity, 0, 0); return s; } },
        { "state not finite", v => { var s = StateOf(v); s.Rotation = new Quaternion(float.NaN, 0, 0, 1); return s; } },
    };

    [Theory]
    [MemberData(nameof(BadStates))]
    public void A_state_out_of_bounds_drops_its_sender_and_reaches_no_one(string reason, Func<NetworkView, ObjectState> make)
    {
        using var server = new TestServer();
        using var ps = NetworkedObjectTests.RoomOf(server, 2);
        var view = ps[0].Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        ps.Assert(() => ps[1].ViewOf(view.ViewId) != null, "copy made");
        ps[0].Client.SendRaw(make(view), unreliable: true);
        ps.Assert(() => ps[0].Disconnected != null, "sender dropped");
        Assert.Contains(reason, ps[0].Client.LastDisconnectReason);
        Assert.True(server.Log.Has(Microsoft.Extensions.Logging.LogLevel.Warning, "Dropped client p0 "));
        // The drop destroys the sender's objects; the copy never saw the state before that.
        ps.Assert(() => ps[1].Destroyed.Any(v => v.ViewId == view.ViewId), "copy destroyed");
        // The destroyed view keeps its buffer, so an empty one shows that the bad state was not
        // relayed before the drop.
        Assert.Equal(0, ps[1].Destroyed.Single(v => v.ViewId == view.ViewId).Snapshots.Count);
    }
}
