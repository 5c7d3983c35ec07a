/*
 * Fills and runs a single roster row for the player handed to oyuncubilgisiçek. Outside the
 * quick-play room that call also shows the local player's ready button, publishes the ready flag
 * as a player property and hooks the click. A click goes through HazırDeğiştir, which flips the
 * flag, repaints through oyuncuhazırmıkontrolet, publishes again and, on the host, has the lobby
 * recheck its start button. Room callbacks later refresh the shared count text and destroy the
 * row.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;
using Kayma.Protocol;

namespace Kayma.Game.Online;

/// <summary>
/// One roster row: the player's nickname and host marker, the local player's ready toggle or another
/// player's ready indicator, and the room's player-count text.
/// </summary>
public sealed class oyunculistesi : NetworkedScript
{
    public const string oyuncuhazırmıanahtarı = "oyuncuhazırmı";
    /// <summary>
    /// Same text as the lobby's constant of this name; the two must stay equal to mean one
    /// property.
    /// </summary>
    public const string oyunbaşladımıanahtarı = "oyunbaşladımı";
    public const string SayıYazısıİsmi = "odadaki oyuncu durumu sayısı";
    public const string KendiSatırı = "kendioyuncum";

    bool oyuncuhazırmı;
    public TextLabel? oyuncuismiyazısı;
    public TextLabel? odayöneticisiyazısı;
    public Button? hazırverbutonu;
    public TextLabel? oyuncuhazıryazısı;
    public Vector4 kendioyuncurengim = new(1f, 0.8f, 0.25f, 1f);
    Player? gelenoyuncu;
    TextLabel? odadakioyuncudurumusayısı;
    public SceneObject? bilgimesajı;
    public Transform? bilgimesajıkonum;
    /// <summary>
    /// The button's colour while ready, when its caption offers to cancel; canlırenk is for not
    /// ready.
    /// </summary>
    public Vector4 sönükrenk = new(0.35f, 0.38f, 0.45f, 1f);
    public Vector4 canlırenk = new(0.2f, 0.78f, 0.45f, 1f);

    public Player? Player => gelenoyuncu;
    public bool Ready => oyuncuhazırmı;

    protected override void Start()
    {
        // Found by object name, so the rows all write to one shared label, even while its panel is
        // hidden.
        odadakioyuncudurumusayısı = Engine.FindIncludingInactive(SayıYazısıİsmi)?.GetComponent<TextLabel>();
        RefreshCount();
    }

    void RefreshCount()
    {
        // Without a room or a label the old text stays.
        if (odadakioyuncudurumusayısı is not null && Multiplayer?.CurrentRoom is { } room)
            odadakioyuncudurumusayısı.Text = $"{room.PlayerCount} / {room.MaxPlayers}";
    }

    /// <summary>
    /// Call once per row: each call hooks the button again, and two handlers would flip the flag
    /// there and back in one click.
    /// </summary>
    public void oyuncubilgisiçek(Player oyuncu)
    {
        gelenoyuncu = oyuncu;
        if (oyuncuismiyazısı is not null) oyuncuismiyazısı.Text = oyuncu.NickName;
        var client = Multiplayer;
        bool local = client is not null && oyuncu.Number == client.LocalPlayer.Number;
        if (local)
        {
            // Scripted runs and tests reach the local ready button by this name.
            SceneObject.Name = KendiSatırı;
            SetColour(kendioyuncurengim);
            Show(odayöneticisiyazısı, oyuncu.IsHost);
            // The hint is for a local player who is not the host.
            bilgimesajı?.SetActive(!oyuncu.IsHost);
        }
        else
        {
            SetColour(Vector4.One);
            Show(odayöneticisiyazısı, oyuncu.IsHost);
        }
        if (client?.CurrentRoom is not { } room) return;
        // A full room leaves the public list: at 4 of 4 it is hidden, at 3 of 4 it is left as it
        // is.
        if (room.PlayerCount >= room.MaxPlayers) room.IsVisible = false;
        // Quick play stops here, with button and caption as the template has them.
        if (room.Name == ağabağlan.HızlıOdaİsmi) return;
        if (local)
        {
            Show(hazırverbutonu, true);
            // Publishes the row's current flag, false in a new row, so the property exists before
            // the first click.
            client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { [oyuncuhazırmıanahtarı] = oyuncuhazırmı });
            if (hazırverbutonu is not null) hazırverbutonu.OnClick += HazırDeğiştir;
        }
        else Show(hazırverbutonu, false);
        if (ButtonText is { } caption) caption.Say(GameTexts.Ready);
    }

    void HazırDeğiştir()
    {
        // Flipped first, because the repaint and the published property both use the new value.
        oyuncuhazırmı = !oyuncuhazırmı;
        oyuncuhazırmıkontrolet(oyuncuhazırmı);
        Multiplayer?.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { [oyuncuhazırmıanahtarı] = oyuncuhazırmı });
        if (Multiplayer is { IsHost: true }) ağabağlan.ağabağlansınıfı?.kendioyunubaşlatbutonumukontrolet();
    }

    /// <summary>
    /// Paints the state it is given and leaves the row's own flag alone, so Ready does not follow
    /// it. Given true, another player's row shows the ready label, while the local row shows only
    /// the dimmed button with its cancel caption.
    /// </summary>
    public void oyuncuhazırmıkontrolet(bool oyuncuhazırbilgisi)
    {
        if (ButtonText is { } caption) caption.Say(oyuncuhazırbilgisi ? GameTexts.Cancel : GameTexts.Ready);
        if (hazırverbutonu?.GetComponent<Image>() is { } image) image.Color = oyuncuhazırbilgisi ? sönükrenk : canlırenk;
        if (oyuncuhazıryazısı is not null) oyuncuhazıryazısı.Enabled = oyuncuhazırbilgisi && !IsLocalRow;
    }

    /// <summary>
    /// Compares player numbers; false until the row is filled or while there is no client.
    /// </summary>
    bool IsLocalRow => gelenoyuncu is not null && Multiplayer is { } c && gelenoyuncu.Number == c.LocalPlayer.Number;

    /// <summary>
    /// The caption is the label on the button's first child; null if there is none.
    /// </summary>
    TextLabel? ButtonText => hazırverbutonu is { Transform.ChildCount: > 0 } b ? b.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>() : null;

    void SetColour(Vector4 colour)
    {
        if (oyuncuismiyazısı is not null) oyuncuismiyazısı.Color = colour;
        if (odayöneticisiyazısı is not null) odayöneticisiyazısı.Color = colour;
    }

    static void Show(Component? c, bool on) => c?.SceneObject.SetActive(on);

    public override void OnPlayerLeftRoom(Player player)
    {
        // Runs ahead of the player check, so the count is right whoever left.
        RefreshCount();
        // The same player, not the same number: a room made again on another node numbers its players anew.
        if (gelenoyuncu is null || player != gelenoyuncu) return;
        SceneObject.Destroy(SceneObject);
        // A place is free again, which undoes the hiding done when the room filled.
        if (Multiplayer?.CurrentRoom is { } room) room.IsVisible = true;
    }

    public override void OnLeftRoom()
    {
        SceneObject.Destroy(SceneObject);
        RefreshCount();
        if (Multiplayer?.CurrentRoom is { } room) room.IsVisible = true;
        // Clears the other players' rows as well, since the whole roster belongs to the room just
        // left.
        if (ağabağlan.ağabağlansınıfı?.oyunculistesikayıt is { } rows)
            foreach (var row in rows.Values) SceneObject.Destroy(row);
        if (Multiplayer is not { } client) return;
        client.LeaveLobby();
        if (!client.InLobby) client.JoinLobby();
    }

    public override void OnHostSwitched(Player newHost) => Show(odayöneticisiyazısı, gelenoyuncu?.NickName == newHost.NickName);
}
