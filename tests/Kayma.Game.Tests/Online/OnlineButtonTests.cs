/*
 * Checks both outcomes of the menu's online button, with a server that answers and with a port
 * that does not. Each test puts a game in the menu with ToMenu, clicks the button and waits for
 * the result, which is a scene change in one case and a new notice text in the other.
 */
using Kayma.Game.Menu;

namespace Kayma.Game.Tests.Online;

/// <summary>The main menu's online button: on to the lobby when the server answers, a notice in the menu when not.</summary>
[Collection("online")]
public class OnlineButtonTests
{
    const string Button = "Canvas/altmenü/çokoyuncubutonu", Notice = "Canvas/sunucudurumu";

    /// <summary>
    /// Loads the menu directly and runs a frame, so its objects are ready to be clicked.
    /// </summary>
    static void ToMenu(LobbyGame g)
    {
        g.Do(() => g.Engine.Scenes.LoadNow(GameSetup.MenuScene));
        g.Frame();
    }

    [Fact]
    public void A_reachable_server_opens_the_lobby()
    {
        using var net = new LobbyNet("Ayla");
        var a = net[0];
        ToMenu(a);
        a.Click(Button);
        net.Until(() => a.Scene == menükontrol.LobbyScene, "lobby");
        // The scene opens before the client has joined the lobby, so the two are awaited in turn.
        net.Until(() => a.InLobby, "in the lobby");
    }

    [Fact]
    public void An_unreachable_server_is_reported_in_the_menu_and_the_menu_stays()
    {
        using var net = new LobbyNet();
        // Held until the test ends, so the port number stays taken while the game asks it.
        using var silent = new SilentPort();
        int deadPort = silent.Port;
        var c = new LobbyGame(net, "Cem", deadPort);
        net.Games.Add(c);
        // The menu's notice is read in its own words, Turkish.
        c.Store.SetString(Kayma.Game.Progress.PlayerSettings.LanguageKey, Kayma.Game.Texts.Language.Turkish);
        ToMenu(c);
        c.Click(Button);
        Assert.True(c.Active(Notice));
        Assert.Equal(OnlineGate.Asking, c.Text(Notice + "/panel/mesaj"));
        // The notice opens with the asking text, so any other text means that the attempt has
        // ended.
        net.Until(() => c.Text(Notice + "/panel/mesaj") != OnlineGate.Asking, "the answer", 20000);
        Assert.Contains($"127.0.0.1:{deadPort}", c.Text(Notice + "/panel/mesaj"));
        Assert.Contains("--server", c.Text(Notice + "/panel/mesaj"));
        Assert.Equal(GameSetup.MenuScene, c.Scene);
        // Closing the notice must leave the player in the menu.
        c.Click(Notice + "/panel/tamambutonu");
        Assert.False(c.Active(Notice));
        Assert.Equal(GameSetup.MenuScene, c.Scene);
    }
}
