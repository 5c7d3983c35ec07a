using System.Numerics;
using Kayma.Game.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Lobby;

/// <summary>
/// The room menu: the room's name, the player count, the roster, the information message and the host's start.
/// The lobby finds the information message as this panel's child 3.
/// </summary>
static class RoomMenuPanel
{
    public static SceneObject Build(Transform parent, ağabağlan lobby)
    {
        var panel = UiFactory.Panel(parent, "odamenüsü");
        panel.Rect.Place(LobbyLook.TopLeft, LobbyLook.ScreenSize, LobbyLook.ScreenOffset);
        var title = UiFactory.Label(panel.Transform, "odaismibaşlıkyazısı", "", 44, TextAlignment.Left);
        title.Bold = true;
        title.ShrinkToFit = true;
        title.Rect.Place(LobbyLook.TopLeft, new Vector2(760, 70), new Vector2(40, -24));
        var count = UiFactory.Label(panel.Transform, oyunculistesi.SayıYazısıİsmi, "", 40, TextAlignment.Right);
        count.Bold = true;
        count.Color = UiTheme.AccentSoft;
        count.Rect.Place(LobbyLook.TopRight, new Vector2(300, 70), new Vector2(-40, -24));
        var roster = UiFactory.ScrollView(panel.Transform, "oyuncular");
        roster.Rect.Stretch(40, 170, 40, 120);
        var info = UiFactory.Label(panel.Transform, "bilgimesajı", GameTexts.WaitingForHost, 30);
        info.Color = UiTheme.TextDim;
        info.Rect.Place(LobbyLook.Bottom, new Vector2(1000, 50), new Vector2(0, 60));
        var start = LobbyLook.Button(panel.Transform, "oyunubaşlatbutonu", "START", LobbyLook.Bottom, new Vector2(420, 110), new Vector2(0, 30));
        start.OnClick += lobby.oyunubaşlatbutonfonksiyonu;
        // Shown only to the host while everyone is ready.
        start.SceneObject.SetActive(false);
        var stripe = UiFactory.Image(panel.Transform, "çizgi", UiTheme.Accent, 3);
        stripe.Rect.Place(LobbyLook.TopLeft, new Vector2(120, 6), new Vector2(40, -100));
        lobby.odaismibaşlıkyazısı = title;
        lobby.oyunculistesicontent = roster.Content!.Transform;
        lobby.oyunubaşlatbutonu = start;
        return panel.SceneObject;
    }
}
