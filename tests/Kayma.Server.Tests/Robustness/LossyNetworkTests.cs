/*
 * Plays through a session and a chat on a simulated bad network and checks that the participants
 * end up agreeing. The same loss and latency are set on the server and on each client. Since
 * timing varies, the tests wait for a state to be reached before the next step that depends on it,
 * and they compare exact values only where the order is guaranteed.
 */
using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Robustness;

/// <summary>The whole online road under 5% loss and about 100 ms of latency on every socket.</summary>
public class LossyNetworkTests
{
    static readonly NetworkSimulation Bad = new(LossPercent: 5, MinLatencyMs: 80, MaxLatencyMs: 120);
    // Generous: loss and latency on a loaded machine; only a failing wait runs to the end.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Rooms_properties_scenes_objects_and_chat_still_converge()
    {
        using var server = new TestServer();
        // The same figures as Bad, for the server's side; change both together.
        server.Server.Simulate(5, 80, 120);
        using var ps = Players.Connect(server, 4, sim: Bad);
        var host = ps[0];
        // Pumps all four players while waiting, and names the step if it times out.
        void Wait(Func<bool> c, string what) => Assert.True(ps.Until(c, Patience), $"timed out: {what}");

        ps[3].Client.JoinLobby();
        Wait(() => ps[3].Client.InLobby, "lobby");
        host.Client.CreateRoom("oda", new RoomSettings { MaxPlayers = 3 });
        Wait(() => ps[3].Rooms.ContainsKey("oda"), "listed");
        ps[1].Client.JoinRoom("oda");
        ps[2].Client.JoinRoom("oda");
        // All three must see a full room before the fourth asks, or the fourth could take a seat
        // and one of the others would be refused.
        Wait(() => ps.All.Take(3).All(p => p.Client.PlayerList.Count == 3), "three in");
        ps[3].Client.JoinRoom("oda");
        Wait(() => ps[3].JoinFailed != null, "the fourth refused");
        Assert.Equal(RoomErrorCodes.Full, ps[3].JoinFailed!.Value.Code);
        var room = ps.All.Take(3).ToArray();

        foreach (var p in room) p.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["oyuncuhazırmı"] = true });
        Wait(() => room.All(p => p.Client.PlayerList.All(q => q.Properties.TryGetValue("oyuncuhazırmı", out var v) && v.AsBool)), "everyone ready everywhere");

        host.Client.LoadLevel("oyunsahnesi1");
        Wait(() => room.All(p => p.ScenesLoaded.Contains("oyunsahnesi1")), "scene followed");
        var cars = room.Select(p => p.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!).ToArray();
        for (int i = 0; i < cars.Length; i++)
        {
            // The loop variable is shared by the lambdas and would be 3 after the loop, past the
            // end of room, so each one keeps its own copy.
            int k = i;
            // X tells the cars apart, and Z carries the owner's clock at the time of writing,
            // which the delay check below reads back.
            TestPlayer.Drive(cars[i], () => new Vector3(k, 0, (float)room[k].Client.Time));
        }
        // A player's own car is left out, since only the copies receive snapshots.
        Wait(() => room.All(p => cars.Where(c => c.Owner.NickName != p.Name).All(c => p.ViewOf(c.ViewId) is { Snapshots.Count: > 10 })),
            "every car's state reaches every other player");

        // Interpolation holds the view near the owner's clock minus the delay, despite jitter and loss.
        var copy = ps[1].ViewOf(cars[0].ViewId)!;
        Assert.True(copy.TrySample(ps[1].Client.Time, out var s));
        // If the host's clock reads 12.0 and the sampled Z is 11.8, the view lags by 0.2 seconds,
        // which is in range. This needs the two clients' clocks to agree closely.
        Assert.InRange(host.Client.Time - s.Position.Z, 0.05, 0.6);

        ps[0].Client.LeaveRoom();
        // Who joined first under jitter decides the next host; both must agree it is one of them.
        Wait(() => ps[1].Client.IsHost != ps[2].Client.IsHost && ps[2].Destroyed.Any(v => v.ViewId == cars[0].ViewId)
            && ps[1].Destroyed.Any(v => v.ViewId == cars[0].ViewId), "host hand-over and the leaver's car gone");
    }

    [Fact]
    public void Chat_converges_under_loss()
    {
        using var server = new TestServer();
        server.Server.Simulate(5, 80, 120);
        var settings = new ChatSettingsFactory(server, Bad);
        using var a = settings.Connect("a");
        using var b = settings.Connect("b");
        IServiced[] both = [a, b];
        a.Client.Subscribe("GLOBAL CHAT");
        b.Client.Subscribe("GLOBAL CHAT");
        Assert.True(Pump.Until(() => a.Client.PublicChannels.Count == 1 && b.Client.PublicChannels.Count == 1, both, Patience));
        for (int i = 0; i < 10; i++) a.Client.PublishMessage("GLOBAL CHAT", $"m{i}");
        a.Client.SendPrivateMessage("b", "özel");
        // Each of the ten lines ends in a newline, so Split gives 11 parts, the last one empty.
        Assert.True(Pump.Until(() => b.Rendered("GLOBAL CHAT").Split('\n').Length == 11 && b.Privates.Count == 1, both, Patience));
        // Compares the full text, so a lost, repeated or reordered message fails.
        Assert.Equal(string.Concat(Enumerable.Range(0, 10).Select(i => $"a: m{i}\n")), b.Rendered("GLOBAL CHAT"));
    }

    /// <summary>
    /// Connects chat clients over the simulated network and returns each only once it can chat, so
    /// the tests can subscribe at once.
    /// </summary>
    sealed class ChatSettingsFactory(TestServer server, NetworkSimulation sim)
    {
        public ChatRecorder Connect(string user)
        {
            var c = new ChatRecorder(server, user, simulation: sim);
            Assert.True(c.Client.Connect(c.Settings));
            Assert.True(Pump.Until(() => c.Client.CanChat, [c], Patience), "chat connected");
            return c;
        }
    }
}
