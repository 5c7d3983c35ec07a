using Kayma.Game.Chat;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;

namespace Kayma.Game.Online;

public sealed partial class ağabağlan
{
    bool InQuickPlay => Multiplayer?.CurrentRoom?.Name == HızlıOdaİsmi;

    public override void OnJoinedRoom()
    {
        if (Multiplayer is not { CurrentRoom: { } room } client) return;
        var chat = sohbet.sohbetsınıfı;
        if (chat is not null && !chat.oluşturulan_kanallar.Contains(room.Name))
        {
            mevcutodaismi = room.Name;
            if (chat.sohbetkanalismi is not null) chat.sohbetkanalismi.Text = room.Name;
            chat.oluşturulan_kanallar.Add(room.Name);
            chat.sohbetistemcisi?.Subscribe(room.Name, 0, -1, null);
        }
        bool quick = room.Name == HızlıOdaİsmi;
        if (quick) rastgeleharitaseç();
        else
        {
            Show(yüklemeekranı, false);
            Show(anaseçeneklerekranı, false);
            Show(odaaramaekranı, false);
            Show(odamenüsü, true);
        }
        kayıtlıodalistesi.Clear();
        if (odaismibaşlıkyazısı is not null) odaismibaşlıkyazısı.Text = room.Name;
        oyunculistesikayıt ??= [];
        if (oyunculistesicontent is not null)
            for (int i = oyunculistesicontent.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(oyunculistesicontent.GetChild(i).SceneObject);
        foreach (var player in client.PlayerList.ToArray())
        {
            var row = MakeRow(player);
            if (row is null) continue;
            row.bilgimesajı = oyunculistesibilgimesajı;
            row.oyuncubilgisiçek(player);
            if (player.Properties.TryGetValue(oyunculistesi.oyuncuhazırmıanahtarı, out var ready)) row.oyuncuhazırmıkontrolet(ready.AsBool);
            oyunculistesikayıt[player.Number] = row.SceneObject;
            if (!quick) kendioyunubaşlatbutonumukontrolet();
        }
    }

    oyunculistesi? MakeRow(Player player)
    {
        if (oyunculistesicontent is null) return null;
        return Engine.Instantiate(oyunculistesişablonu, oyunculistesicontent)?.GetComponent<oyunculistesi>();
    }

    public override void OnPlayerEnteredRoom(Player player)
    {
        var row = MakeRow(player);
        if (row is null) return;
        row.oyuncubilgisiçek(player);
        Satırlar()[player.Number] = row.SceneObject;
        if (!InQuickPlay) kendioyunubaşlatbutonumukontrolet();
    }

    public override void OnPlayerLeftRoom(Player player)
    {
        // By who left, not by number: the one who left keeps a number that a player back on another node may now have.
        if (oyunculistesikayıt is { } rows)
            foreach (var (number, row) in rows.ToArray())
                if (RowPlayer(row) == player) rows.Remove(number);
        if (!InQuickPlay) kendioyunubaşlatbutonumukontrolet();
    }

    public override void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, PropertyValue> changed)
    {
        if (Satırlar().TryGetValue(player.Number, out var rowObject))
        {
            var row = rowObject.IsAlive ? rowObject.GetComponent<oyunculistesi>() : null;
            // One's own row shows one's own latest choice: an echo of an earlier choice can still be on its way back.
            bool own = Multiplayer is { } c && player.Number == c.LocalPlayer.Number;
            if (changed.TryGetValue(oyunculistesi.oyuncuhazırmıanahtarı, out var ready) && row is not null)
                row.oyuncuhazırmıkontrolet(own ? row.Ready : ready.AsBool);
            if (changed.TryGetValue(oyunbaşladımıanahtarı, out var begun)) onlineoyunubaşlat(begun.AsBool);
        }
        if (!InQuickPlay) kendioyunubaşlatbutonumukontrolet();
    }

    public override void OnHostSwitched(Player newHost)
    {
        if (InQuickPlay || Multiplayer is not { } client) return;
        bool local = newHost.Number == client.LocalPlayer.Number;
        // A new host starts the game itself: the waiting message is not for it.
        oyunculistesibilgimesajı?.SetActive(!local);
        if (local) kendioyunubaşlatbutonumukontrolet();
    }

    /// <summary>Back in the room, perhaps on another node under new numbers: the rows are keyed by them at once.</summary>
    public override void OnReconnected() => Satırlar();

    static Player? RowPlayer(SceneObject row) => row.IsAlive ? row.GetComponent<oyunculistesi>()?.Player : null;

    /// <summary>
    /// The rows by their players' numbers as the numbers stand now. A session taken back on another node rejoins its
    /// room under new numbers for everyone (the client keeps each player's record and renumbers it), so a row keyed by
    /// an old number would take another player's ready changes; the rows are keyed again by the player each shows.
    /// </summary>
    Dictionary<int, SceneObject> Satırlar()
    {
        var rows = oyunculistesikayıt ??= [];
        if (rows.All(x => RowPlayer(x.Value) is { } p && p.Number == x.Key)) return rows;
        var current = Multiplayer?.PlayerList ?? [];
        var fresh = new Dictionary<int, SceneObject>();
        foreach (var row in rows.Values)
            if (RowPlayer(row) is { } p && current.Contains(p)) fresh[p.Number] = row;
        return oyunculistesikayıt = fresh;
    }

    public void kendioyunubaşlatbutonumukontrolet() => Show(oyunubaşlatbutonu, tümoyuncularhazırmıkontrolet());

    bool tümoyuncularhazırmıkontrolet()
    {
        if (Multiplayer is not { IsHost: true } client) return false;
        foreach (var p in client.PlayerList)
            if (!p.Properties.TryGetValue(oyunculistesi.oyuncuhazırmıanahtarı, out var v) || !v.AsBool) return false;
        return true;
    }
}
