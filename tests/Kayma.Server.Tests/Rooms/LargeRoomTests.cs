/*
 * Tests how much state a room may hold and still be joined. One test fills a room close to its
 * limits and checks that a newcomer receives all of it, and another goes past the size limit and
 * checks that only the offender is dropped. The log checks rely on a sink added to the shared Log,
 * which is removed in a finally block so that it does not outlive its test.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Rooms;

public class LargeRoomTests
{
    /// <summary>As much as today's limits let one player hold: 16 properties with long keys and long texts.</summary>
    static Dictionary<string, PropertyValue> FullTable(string who, char fill = 'x') =>
        Enumerable.Range(0, 16).ToDictionary(i => $"{who}-{i:D2}".PadRight(32, 'k'), i => PropertyValue.Of(new string(fill, 128)));

    [Fact]
    public void A_room_full_of_state_is_joined_whole_in_pieces()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 7);
        ps[0].Client.CreateRoom("büyük");
        ps.Assert(() => ps[0].Client.InRoom, "host in");
        foreach (var p in ps.All.Skip(1)) p.Client.JoinRoom("büyük");
        ps.Assert(() => ps.All.All(p => p.Client.PlayerList.Count == 7), "seven in");
        foreach (var p in ps.All)
        {
            // Keys such as "p0-00" are padded to 32 characters and values are 128, so a table
            // holds 16 × 160 = 2560 characters, and seven players hold 17,920 between them.
            p.Client.LocalPlayer.SetProperties(FullTable(p.Name));
            // Eight objects per player with 61-character names add 56 objects to the state that a
            // newcomer must receive.
            for (int i = 0; i < 8; i++) p.Client.Instantiate(new string('t', 60) + i, new Vector3(i, 0, 0), Quaternion.Identity);
        }
        // The state must have reached all seven before the newcomer joins; otherwise some of it
        // could arrive as ordinary updates and not as part of the join.
        ps.Assert(() => ps.All.All(p => p.Made.Count == 7 * 8 && p.Client.PlayerList.All(x => x.Properties.Count == 16)), "room state settled");

        // Collects lines from all threads, so a decoding failure logged off the test's own thread
        // is caught too.
        var log = new MemoryLogSink(allThreads: true);
        Log.AddSink(log);
        try
        {
            var late = ps.Add(new TestPlayer(server, "eighth").Connect());
            late.Client.JoinRoom("büyük");
            ps.Assert(() => late.Saw("joined room"), "the eighth player joins");
            // From here on nothing waits: players, properties and objects must all be there by the
            // time "joined room" is raised.
            Assert.Equal(8, late.Client.PlayerList.Count);
            foreach (var p in ps.All.Take(7))
                Assert.Equal(FullTable(p.Name), late.Client.PlayerList.Single(x => x.NickName == p.Name).Properties);
            Assert.Equal(7 * 8, late.Made.Count);
            // However many pieces the join came in, the game hears of it once.
            Assert.Single(late.Events, e => e == "joined room");
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("could not be decoded"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_table_too_large_for_a_join_is_refused_and_the_room_stays_joinable()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 2);
        // The griefer is the first player, p0, which is the name expected in the log; the host is
        // p1 and has to be left unharmed.
        var (griefer, host) = (ps[0], ps[1]);
        host.Client.CreateRoom("oda");
        ps.Assert(() => host.Client.InRoom, "host in");
        griefer.Client.JoinRoom("oda");
        ps.Assert(() => griefer.Client.InRoom, "griefer in");
        // Within every per-property limit, but two bytes a character.
        griefer.Client.LocalPlayer.SetProperties(FullTable("g", 'ş'));
        ps.Assert(() => griefer.Disconnected != null, "griefer dropped");
        Assert.Contains("properties too large", griefer.Client.LastDisconnectReason);
        Assert.True(server.Log.Has(Microsoft.Extensions.Logging.LogLevel.Warning, "Dropped client p0"));

        var late = ps.Add(new TestPlayer(server, "late").Connect());
        late.Client.JoinRoom("oda");
        ps.Assert(() => late.Saw("joined room"), "newcomer joins");
        // The griefer's seat is gone and its table with it, so the newcomer's join carries just p1
        // and itself.
        Assert.Equal(["p1", "late"], late.Client.PlayerList.Select(p => p.NickName));
    }

    [Fact]
    public void A_message_the_client_cannot_decode_is_logged()
    {
        using var server = new TestServer();
        var log = new MemoryLogSink(allThreads: true);
        Log.AddSink(log);
        try
        {
            using var p = new TestPlayer(server, "p").Connect();
            server.Server.SendRaw("p", [0xFF, 0xFE, 0x01]);
            // Pumping the client is what makes it read the bytes; the warning is looked for in the
            // client-side log, not in the server's.
            Pump.Assert(() => log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("could not be decoded")), "logged", p);
        }
        finally { Log.RemoveSink(log); }
    }
}
