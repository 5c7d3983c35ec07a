/*
 * Throws garbage at a server while a well-behaved room keeps playing, and checks that the room
 * never stalls. Garbage comes two ways: raw UDP datagrams from sockets that never connect, and
 * damaged messages from clients that did. One loop sends both for two seconds, pumps the players,
 * and watches the position of a car whose X grows with each state its owner writes. At the end the
 * fuzzers must be dropped, the room intact and a newcomer able to join.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Objects;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Robustness;

public class FuzzTests
{
    [Fact]
    public void Random_and_mutated_packets_leave_the_server_up_and_the_good_room_undisturbed()
    {
        using var server = new TestServer();
        using var room = NetworkedObjectTests.RoomOf(server, 2);
        var (a, b) = (room[0], room[1]);
        var car = a.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        float x = 0;
        // X goes up by 1 each time the position is asked for, so a larger X at b means newer
        // state.
        TestPlayer.Drive(car, () => new Vector3(x += 1, 0, 0));
        room.Assert(() => b.ViewOf(car.ViewId) is { Snapshots.Count: > 0 }, "state flowing");

        // Connected fuzzers: a proper handshake, then garbage and mutations of real messages.
        using var fuzzers = Players.Connect(server, 4, "fuzz");
        // One fuzzer sits in a room, so its messages reach the room's handling as well; the others
        // are connected but in no room.
        fuzzers[0].Client.JoinRoom("oda");
        fuzzers.Assert(() => fuzzers[0].Client.InRoom, "a fuzzer inside the room");
        // Encoded once and cloned for each send, so damage does not build up in the samples.
        var samples = new IMessage[]
        {
            new SetProperties { Number = 3, Properties = { ["oyuncuhazırmı"] = true } },
            new ObjectState { ViewId = car.ViewId, Position = Vector3.One },
            new CreateRoom { Name = "x", MaxPlayers = 4 },
            new ChatSendPrivate { Target = "a", Bytes = new byte[64] },
        }.Select(MessageCodec.Encode).ToArray();

        var rng = new Random(1234);
        var endPoint = new IPEndPoint(IPAddress.Loopback, server.Port);
        using var raw = Enumerable.Range(0, 3).Select(_ => new UdpClient(AddressFamily.InterNetwork)).ToArray().AsDisposable();
        var sw = Stopwatch.StartNew();
        int lastX = 0, stalls = 0;
        double lastProgress = 0;
        while (sw.Elapsed < TimeSpan.FromSeconds(2))
        {
            foreach (var u in raw.Items)
            {
                // The length is 1 to 1499, never 0, so junk[0] exists.
                var junk = new byte[rng.Next(1, 1500)];
                rng.NextBytes(junk);
                // Some datagrams look like the transport's own headers to reach deeper paths.
                if (rng.Next(2) == 0) junk[0] = (byte)rng.Next(0, 20);
                u.Send(junk, junk.Length, endPoint);
            }
            // Fuzzers drop out as the server cuts them off, so the connected ones are picked anew
            // on each pass.
            foreach (var f in fuzzers.All.Where(f => f.Client.IsConnected))
            {
                var bytes = (byte[])samples[rng.Next(samples.Length)].Clone();
                // The bound is drawn again at each check. It is at least 1, so one byte is always
                // written; a second follows with a chance of 3 in 4, a third then with 2 in 4, and
                // a fourth with 1 in 4.
                for (int k = 0; k < 1 + rng.Next(4); k++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                if (rng.Next(4) == 0) { bytes = new byte[rng.Next(1, 200)]; rng.NextBytes(bytes); }
                f.Client.SendRawBytes(bytes, unreliable: rng.Next(2) == 0);
            }
            room.For(TimeSpan.FromMilliseconds(10));
            fuzzers.For(TimeSpan.FromMilliseconds(1));
            // The good room keeps receiving fresh state all along.
            if (b.ViewOf(car.ViewId)!.Snapshots.Latest is { } latest && (int)latest.Position.X > lastX)
            {
                lastX = (int)latest.Position.X;
                lastProgress = sw.Elapsed.TotalSeconds;
            }
            // Counts the passes made more than half a second after the last new position. A single
            // one fails the test, and the first progress must also come within that time.
            if (sw.Elapsed.TotalSeconds - lastProgress > 0.5) stalls++;
        }

        fuzzers.Assert(() => fuzzers.All.All(f => f.Disconnected == DisconnectCause.DisconnectByServer), "every fuzzer dropped");
        Assert.True(server.Server.IsRunning);
        Assert.Equal(0, stalls);
        Assert.True(a.Client.IsConnected && b.Client.IsConnected);
        Assert.Null(a.Disconnected);
        Assert.Null(b.Disconnected);

        // And the server still serves newcomers.
        using var newcomer = new TestPlayer(server, "new").Connect();
        newcomer.Client.JoinRoom("oda");
        Pump.Assert(() => newcomer.Client.InRoom, "newcomer joins", newcomer);
    }
}

static class DisposableExtensions
{
    /// <summary>
    /// Lets one using declaration own a whole array; the items are disposed in array order.
    /// </summary>
    public sealed class Many<T>(T[] items) : IDisposable where T : IDisposable
    {
        public T[] Items { get; } = items;
        public void Dispose() { foreach (var i in Items) i.Dispose(); }
    }

    public static Many<T> AsDisposable<T>(this T[] items) where T : IDisposable => new(items);
}
