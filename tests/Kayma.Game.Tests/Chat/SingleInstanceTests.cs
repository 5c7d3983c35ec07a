using Kayma.Game.Chat;
using Kayma.Game.Online;
using Kayma.Game.Scenes;
using Kayma.Game.Tests.Online;
using Kayma.Platform.Chat;
using Kayma.Platform.Engine;

namespace Kayma.Game.Tests.Chat;

/// <summary>The single-instance rules of the lobby and the chat, and that each game keeps its own.</summary>
// One server and its games at a time, so the sockets' threads do not crowd other tests.
[Collection("online")]
public class SingleInstanceTests
{
    [Fact]
    public void A_second_lobby_destroys_the_live_one_without_registering_and_a_new_scene_registers_again()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        var first = a.Lobby!;
        Assert.NotSame(first, b.Lobby);
        ağabağlan? second = null;
        a.Do(() => second = a.Object("Canvas").AddComponent(new ağabağlan()));
        a.Frame();
        Assert.False(first.IsAlive);
        Assert.True(second!.IsAlive);
        Assert.Same(first, a.Lobby);
        Assert.True(b.Lobby!.IsAlive);

        a.Do(() => a.Engine.Scenes.LoadNow(LobbyScene.Name));
        Assert.NotSame(first, a.Lobby);
        Assert.True(a.Lobby!.IsAlive);
    }

    [Fact]
    public void A_second_chat_destroys_the_registered_one_whose_client_disconnects_and_carries_on()
    {
        using var net = new LobbyNet("Ayla");
        var a = net[0];
        net.Until(() => a.Chat?.sohbetistemcisi?.State == ChatState.Connected, "chat connected");
        var first = a.Chat!;
        sohbet? second = null;
        a.Do(() => second = new SceneObject(a.Engine, "ikinci").AddComponent(new sohbet()));
        net.Until(() => second!.sohbetistemcisi?.State == ChatState.Connected, "second connects all the same");
        Assert.False(first.IsAlive);
        Assert.NotEqual(ChatState.Connected, first.sohbetistemcisi!.State);
        // The reference keeps the destroyed one; the next chat to arrive registers.
        Assert.Same(first, a.Chat);
        Assert.Equal(2, a.Count("Connecting as: Ayla"));
    }
}
