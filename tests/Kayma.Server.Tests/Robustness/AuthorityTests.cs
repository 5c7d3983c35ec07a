using System.Numerics;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;
using static Kayma.Server.Tests.Objects.NetworkedObjectTests;

namespace Kayma.Server.Tests.Robustness;

/// <summary>
/// Requests the client library never sends, sent raw: the server refuses them itself. Each forbidden request is
/// followed on the same ordered channel by an allowed one, so once the allowed one is seen the refused one
/// would have been seen too.
/// </summary>
public class AuthorityTests
{
    [Fact]
    public void A_player_cannot_destroy_anothers_object()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 3);
        var (owner, vandal, watcher) = (ps[0], ps[1], ps[2]);
        var car = owner.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        var own = vandal.Client.Instantiate("car", Vector3.One, Quaternion.Identity)!;
        ps.Assert(() => watcher.ViewOf(car.ViewId) != null && watcher.ViewOf(own.ViewId) != null, "both copies made");

        vandal.Client.SendRaw(new DestroyObject { ViewId = car.ViewId });
        vandal.Client.Destroy(own);
        ps.Assert(() => watcher.Destroyed.Any(v => v.ViewId == own.ViewId), "the vandal's own destroy arrived");
        Assert.DoesNotContain(watcher.Destroyed, v => v.ViewId == car.ViewId);
        Assert.DoesNotContain(owner.Destroyed, v => v.ViewId == car.ViewId);
        Assert.True(server.Log.Has(LogLevel.Warning, "destroying object"));
    }

    [Fact]
    public void Only_the_host_loads_the_rooms_scene()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 2);
        var (host, guest) = (ps[0], ps[1]);

        guest.Client.SendRaw(new LoadScene { Name = "oyunsahnesi3" });
        guest.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["oyuncuhazırmı"] = true });
        ps.Assert(() => host.Saw("prop p1 oyuncuhazırmı=True"), "the guest's next request arrived");
        Assert.DoesNotContain("oyunsahnesi3", host.ScenesLoaded);
        Assert.NotEqual("oyunsahnesi3", host.Client.CurrentRoom!.Scene);
        Assert.True(server.Log.Has(LogLevel.Warning, "not the host"));
    }
}
