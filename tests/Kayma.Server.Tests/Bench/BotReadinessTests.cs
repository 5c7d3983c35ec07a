using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Kayma.LoadTest;

namespace Kayma.Server.Tests.Bench;

/// <summary>The load bots' wake on data: a bot is stepped for a datagram on its own sockets, under its own token.</summary>
public class BotReadinessTests
{
    [Fact]
    public void A_datagram_wakes_the_token_of_the_transport_it_reached_and_a_replaced_transport_wakes_its_new_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var readiness = new Readiness();
        var quiet = Started();
        var busy = Started();
        NetManager? replacement = null;
        try
        {
            // The library does not show its sockets; if a new version hides them otherwise, every bot would be polled.
            Assert.NotEmpty(Readiness.SocketsOf(quiet));
            foreach (var s in Readiness.SocketsOf(quiet)) readiness.Watch(s, 1);
            foreach (var s in Readiness.SocketsOf(busy)) readiness.Watch(s, 2);
            Span<ulong> ready = stackalloc ulong[8];
            Assert.Equal(0, readiness.Wait(ready, 0));

            Poke(busy.LocalPort);
            Assert.Equal(1, readiness.Wait(ready, 5000));
            Assert.Equal(2UL, ready[0]);
            busy.PollEvents();
            Assert.Equal(0, readiness.Wait(ready, 0));

            // Both at once: each of several events read back whole.
            Poke(quiet.LocalPort);
            Poke(busy.LocalPort);
            int n = readiness.Wait(ready, 5000);
            if (n < 2) n += readiness.Wait(ready[n..], 5000);
            Assert.Equal([1UL, 2UL], ready[..n].ToArray().Order());
            quiet.PollEvents();
            busy.PollEvents();

            // A redirect's new transport, likely on the number the closed socket had: it wakes under its bot's token.
            busy.Stop();
            replacement = Started();
            foreach (var s in Readiness.SocketsOf(replacement)) readiness.Watch(s, 3);
            Poke(replacement.LocalPort);
            Assert.Equal(1, readiness.Wait(ready, 5000));
            Assert.Equal(3UL, ready[0]);
        }
        finally
        {
            quiet.Stop();
            busy.Stop();
            replacement?.Stop();
        }
    }

    static NetManager Started()
    {
        var net = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        Assert.True(net.StartInManualMode(0));
        return net;
    }

    static void Poke(int port)
    {
        using var udp = new UdpClient(AddressFamily.InterNetwork);
        udp.Send([1, 2, 3], new IPEndPoint(IPAddress.Loopback, port));
    }
}
