/*
 * Keeps the lobby's room list and turns button presses into room requests. Connecting leads to
 * JoinLobby, and entering the lobby empties the list, which OnRoomListUpdate then fills. Two
 * dictionaries keyed by room name carry the state: one holds the rooms that can be joined, the
 * other the rows drawn for them. Rows are thrown away and rebuilt on each update, while the room
 * entries persist between updates. Quick play looks in the same room entries to choose between
 * joining and creating.
 */
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;

namespace Kayma.Game.Online;

public sealed partial class ağabağlan
{
    public override void OnConnected() => Multiplayer?.JoinLobby();

    public override void OnJoinedLobby()
    {
        kayıtlıodalistesi.Clear();
        odalistesinigörünümünütemizle();
        Log.Info("lobiye girdi");
        Show(yüklemeekranı, false);
    }

    public override void OnLeftLobby()
    {
        kayıtlıodalistesi.Clear();
        odalistesinigörünümünütemizle();
        Log.Info("lobiden ayrıldı");
    }

    public override void OnDisconnected(DisconnectCause cause) => Log.Info("Sunucuyla bağlantı kesildi");

    void odalistesinigörünümünütemizle()
    {
        // The dictionary is the route to the drawn rows, so they are destroyed before it is
        // cleared.
        foreach (var row in odalistesinigüncelle.Values) SceneObject.Destroy(row.SceneObject);
        odalistesinigüncelle.Clear();
    }

    public override void OnRoomListUpdate(IReadOnlyList<RoomSummary> rooms)
    {
        odalistesinigörünümünütemizle();
        foreach (var room in rooms)
        {
            // Updates are merged: a room missing from this batch keeps its entry, while one that
            // is closed, hidden or removed loses it.
            if (room.IsOpen && room.IsVisible && !room.RemovedFromList) kayıtlıodalistesi[room.Name] = room;
            else kayıtlıodalistesi.Remove(room.Name);
        }
        // Checked only after the merge, since Hızlıoynabutonu needs the room entries even when
        // there is nowhere to draw rows.
        if (odalistesicontent is null) return;
        foreach (var room in kayıtlıodalistesi.Values)
        {
            var row = Engine.Instantiate(odaiçilisteşablonu, odalistesicontent);
            if (row is null) continue;
            var t = row.Transform;
            // The row template is read by child position: 0 is the name, 1 the player count, 2 the
            // join button. A missing child is skipped.
            if (t.ChildCount > 0 && t.GetChild(0).SceneObject.GetComponent<TextLabel>() is { } name) name.Text = room.Name;
            if (t.ChildCount > 1 && t.GetChild(1).SceneObject.GetComponent<TextLabel>() is { } count) count.Text = $"{room.PlayerCount}/{room.MaxPlayers}";
            if (t.ChildCount > 2 && t.GetChild(2).SceneObject.GetComponent<Button>() is { } join)
            {
                var roomName = room.Name;
                join.OnClick += () => odayakatılfonksiyonu(roomName);
            }
            odalistesinigüncelle[room.Name] = t;
        }
    }

    public void butonfonksiyonları(string? tıklanınca)
    {
        switch (tıklanınca)
        {
            case "hızlı oyna butonu": Hızlıoynabutonu(); break;
            case "oda ara butonu": odaarabutonu(); break;
            case "oda kurma butonu": odakurmabutonu(); break;
            case "odayı kur butonu":
                if (Multiplayer is { InLobby: true })
                {
                    Log.Info("oda kur butonuna basıldı ve lobidesin");
                    odayıkurbutonu();
                }
                break;
            case "oda listesini yenile":
                if (Multiplayer?.JoinLobby() == true) Log.Info("yenileme butonuna basıldı ve lobidesin");
                break;
        }
    }

    public void odaarabutonu() => OpenPanel(odaaramaekranı);

    public void odakurmabutonu() => OpenPanel(odakurmaekranı);

    void OpenPanel(SceneObject? panel)
    {
        Show(anamenüyedönbutonu, false);
        Show(çokoyunculumenüyedönbutonu, true);
        Show(anaseçeneklerekranı, false);
        Show(panel, true);
    }

    public void Hızlıoynabutonu()
    {
        Show(yüklemeekranı, true);
        // Only open, visible rooms are listed here, so a quick play room that is hidden or closed
        // leads to a create request, whose refusal comes back through OnCreateRoomFailed.
        if (kayıtlıodalistesi.ContainsKey(HızlıOdaİsmi))
        {
            Multiplayer?.JoinRoom(HızlıOdaİsmi);
            Log.Info("oda zaten kurulmuş girildi");
        }
        else
        {
            denenenodaismi = HızlıOdaİsmi;
            Multiplayer?.CreateRoom(HızlıOdaİsmi, new RoomSettings { MaxPlayers = 8 });
            Log.Info("oda kurulmamış oluşturuldu ve girildi");
        }
    }

    public void odayakatılfonksiyonu(string odaismi)
    {
        // The loading screen stays up until a callback takes over: OnJoinedRoom hides it for an
        // ordinary room, and OnJoinRoomFailed writes its message on it.
        Show(yüklemeekranı, true);
        Multiplayer?.JoinRoom(odaismi);
    }
}
