using System.Numerics;
using Kayma.Game.Online;
using Kayma.Game.Progress;
using Kayma.Game.Scenes.Lobby;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>
/// The online lobby "multiplayersahnesi": status, the main options, the room list, room creation, the room
/// menu with its roster, the loading panel that carries the messages, and the chat at the right edge.
/// </summary>
public static class LobbyScene
{
    public const string Name = "multiplayersahnesi";

    public static void Register(Engine engine)
    {
        LobbyRows.Register(engine);
        engine.Scenes.Register(Name, Build);
    }

    public static void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        // Started straight into the lobby, the game still plays under the stored name; a player who cleared
        // the name gets a guest name rather than a refusal from the server.
        if (engine.GetService<MultiplayerClient>() is { NickName.Length: 0 } client)
        {
            var stored = StoredSettings.GetString(StoreKeys.OyuncuIsmi).Trim();
            client.NickName = stored.Length > 0 ? stored : "Oyuncu" + GameRandom.Range(1000, 10000);
        }

        var canvas = UiFactory.Canvas(engine, "Canvas");
        var back = UiFactory.Image(canvas.Transform, "arkaplan", UiTheme.Rgb(0x0b1020));
        back.Rect.Stretch();
        var lobby = canvas.SceneObject.AddComponent(new ağabağlan
        {
            odaiçilisteşablonu = LobbyRows.RoomRow, oyunculistesişablonu = LobbyRows.PlayerRow, çokoyunculusahne = canvas.SceneObject,
        });

        // The order of these children matters: the lobby reaches the roster's message as child 3 of child 5.
        var title = UiFactory.Label(back.Transform, "başlık", "KAYMA ONLINE", 64, TextAlignment.Left);
        title.Bold = true;
        title.Rect.Place(LobbyLook.TopLeft, new Vector2(900, 90), new Vector2(60, -30));
        var state = StateLine(back.Transform);
        var counts = UiFactory.Label(back.Transform, "oyundakitoplmaodaveoyuncubilgisi", "", 30, TextAlignment.Left);
        counts.Color = UiTheme.TextDim;
        counts.Rect.Place(LobbyLook.TopLeft, new Vector2(900, 44), new Vector2(60, -128));
        lobby.oyundakitoplmaodaveoyuncubilgisi = counts;
        lobby.anaseçeneklerekranı = LobbyScreens.MainOptions(back.Transform, lobby);
        lobby.odaaramaekranı = LobbyScreens.Search(back.Transform, lobby);
        lobby.odamenüsü = RoomMenuPanel.Build(back.Transform, lobby);
        lobby.odakurmaekranı = LobbyScreens.Create(back.Transform, lobby);
        ctx.Progress(0.5f);
        LobbyBoard.Build(back.Transform);
        var chat = ChatPanel.Build(back.Transform);
        // Under the buttons that leave: a request that gets no answer must not shut the way out.
        lobby.yüklemeekranı = LoadingPanel(back.Transform);
        var mainMenu = LobbyLook.Button(back.Transform, "anamenüyedönbutonu", "MAIN MENU", LobbyLook.BottomLeft, new Vector2(340, 90), new Vector2(60, 40), UiTheme.Secondary);
        mainMenu.OnClick += lobby.anamenüyedönfonksiyonu;
        var onlineMenu = LobbyLook.Button(back.Transform, "çokoyunculumenüyedönbutonu", "BACK", LobbyLook.BottomLeft, new Vector2(340, 90), new Vector2(60, 40), UiTheme.Secondary);
        onlineMenu.OnClick += lobby.çokoyunculumenüyenedönfonksiyonu;
        lobby.anamenüyedönbutonu = lobby.anamenüyedönbutonuçokoyunculu = mainMenu;
        lobby.çokoyunculumenüyedönbutonu = onlineMenu;
        ConnectionLostOverlay.Build(canvas.Transform, lobby.anamenüyedönfonksiyonu, inMatch: false);

        // At first only the main options show; the loading panel covers them until the lobby is joined.
        lobby.odaaramaekranı.SetActive(false);
        lobby.odamenüsü.SetActive(false);
        lobby.odakurmaekranı.SetActive(false);
        onlineMenu.SceneObject.SetActive(false);
        BackKey.Hook(engine, canvas.SceneObject, () => Back(lobby, chat));
        ctx.Progress(1f);
    }

    static TextLabel StateLine(Transform parent)
    {
        var line = UiFactory.Node(parent, "bağlantıdurumu");
        line.Place(LobbyLook.TopRight, new Vector2(700, 60), new Vector2(-60, -40));
        var dot = UiFactory.Image(line.Transform, "nokta", UiTheme.Rgb(0xffc34d), 12);
        dot.Rect.Place(new Vector2(1f, 0.5f), new Vector2(24, 24), Vector2.Zero);
        var label = UiFactory.Label(line.Transform, "durum", "CONNECTING...", 30, TextAlignment.Right);
        label.Bold = true;
        label.Rect.Stretch(0, 0, 40, 0);
        line.SceneObject.AddComponent(new ConnectionState { Label = label, Dot = dot });
        return label;
    }

    static SceneObject LoadingPanel(Transform parent)
    {
        var dim = UiFactory.Image(parent, "yüklemeekranı", new Vector4(0.01f, 0.02f, 0.05f, 0.82f));
        dim.BlocksPointer = true;
        dim.Rect.Stretch();
        // Child 0 carries the panel's message.
        var text = UiFactory.Label(dim.Transform, "yüklemeyazısı", ağabağlan.YükleniyorYazısı, 64);
        text.Bold = true;
        text.Wrap = true;
        text.Rect.Place(LobbyLook.Center, new Vector2(1500, 200));
        return dim.SceneObject;
    }

    /// <summary>Esc or the pad's B: out of a room or a panel to the main options; from there to the main menu.</summary>
    static void Back(ağabağlan lobby, Chat.sohbet chat)
    {
        // The chat slid over the lobby closes first: Esc in it left the lobby altogether.
        if (chat.Açık)
        {
            chat.sohbetiaç_kapat();
            return;
        }
        // While a request is under way the panel waits for its answer; with no connection there is none to wait for.
        if (lobby.yüklemeekranı is { ActiveSelf: true } && lobby.IsOnline) return;
        bool inPanel = lobby.odamenüsü!.ActiveSelf || lobby.odaaramaekranı!.ActiveSelf || lobby.odakurmaekranı!.ActiveSelf;
        if (inPanel) lobby.çokoyunculumenüyenedönfonksiyonu();
        else lobby.anamenüyedönfonksiyonu();
    }
}
