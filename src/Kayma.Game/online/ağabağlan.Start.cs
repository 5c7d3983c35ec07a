/*
 * Covers the way out of the room menu, either into a game or back to the menus. Starting an
 * ordinary room hides it from the list, shows the starting text, announces the start through a
 * player property and then loads a random map; quick play reaches the map choice straight from
 * OnJoinedRoom. Going back resets the panels and leaves the room, and OnLeftRoom then clears the
 * player rows and returns the chat to the global channel.
 */
using Kayma.Game.Chat;
using Kayma.Platform.Engine;
using Kayma.Protocol;

namespace Kayma.Game.Online;

public sealed partial class ağabağlan
{
    public const string OyunBaşlıyorYazısı = "THE GAME BEGINS...";

    public void oyunubaşlatbutonfonksiyonu()
    {
        if (Multiplayer is { CurrentRoom: { } room } client && room.Name != HızlıOdaİsmi)
        {
            room.IsVisible = false;
            oyunbaşladımıkontrol = true;
            onlineoyunubaşlat(true);
            // This is how the others learn of the start: their OnPlayerPropertiesUpdate hands the
            // value to onlineoyunubaşlat, which raises their loading screen.
            client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { [oyunbaşladımıanahtarı] = oyunbaşladımıkontrol });
        }
        rastgeleharitaseç();
    }

    public void onlineoyunubaşlat(bool oyunbaşladıbilgisi)
    {
        if (oyunbaşladıbilgisi)
        {
            if (LoadingText is { } label) label.Say(OyunBaşlıyorYazısı);
            Show(yüklemeekranı, true);
        }
        else Show(yüklemeekranı, false);
    }

    public void rastgeleharitaseç()
    {
        rastgeleharita = GameRandom.Range(1, 4);
        Log.Info("rastgele harita" + rastgeleharita);
        // The draw starts at 1 and the array at 0, so a draw of 1 picks Haritalar[0].
        var map = Haritalar[rastgeleharita - 1];
        if (Multiplayer is { } client) client.LoadLevel(map);
        else Engine.Scenes.Load(map);
    }

    public void çokoyunculumenüyenedönfonksiyonu()
    {
        Show(anamenüyedönbutonu, true);
        Show(çokoyunculumenüyedönbutonu, false);
        Show(anaseçeneklerekranı, true);
        Show(odaaramaekranı, false);
        Show(odakurmaekranı, false);
        Show(odamenüsü, false);
        if (Multiplayer is { InRoom: true } client)
        {
            client.LeaveRoom(true);
            Log.Info("geri butonu odadan ayrıldı");
        }
    }

    public override void OnLeftRoom()
    {
        Show(anaseçeneklerekranı, true);
        Show(odamenüsü, false);
        Log.Info("odadam çıkıldı");
        // The rows went out of sight with the room menu, so they never hear of the leave themselves.
        if (oyunculistesikayıt is not null)
            foreach (var row in oyunculistesikayıt.Values) SceneObject.Destroy(row);
        // OnPlayerLeftRoom and Satırlar can drop a row from the dictionary without destroying its
        // object, so whatever still hangs under the content is swept as well.
        if (oyunculistesicontent is not null)
            for (int i = oyunculistesicontent.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(oyunculistesicontent.GetChild(i).SceneObject);
        oyunculistesikayıt?.Clear();
        oyunculistesikayıt = null;
        var chat = sohbet.sohbetsınıfı;
        if (chat is null) return;
        // OnJoinedRoom subscribes only to names absent from this collection, so the name must go
        // for a later return to the same room to subscribe again.
        if (mevcutodaismi is not null && chat.oluşturulan_kanallar.Contains(mevcutodaismi)) chat.oluşturulan_kanallar.Remove(mevcutodaismi);
        if (chat.oluşturulan_kanallar.Contains(sohbet.GlobalChannel))
        {
            if (chat.sohbetkanalismi is not null) chat.sohbetkanalismi.Say(sohbet.GlobalChannel);
            chat.sohbetistemcisi?.Subscribe(sohbet.GlobalChannel, 0, -1, null);
        }
    }

    public void anamenüyedönfonksiyonu()
    {
        Engine.Scenes.Load(GameSetup.MenuScene);
        Multiplayer?.Disconnect();
    }
}
