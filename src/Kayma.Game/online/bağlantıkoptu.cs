using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;

namespace Kayma.Game.Online;

/// <summary>
/// Says when the connection to the service is lost: a banner while the multiplayer client takes its session back
/// (play goes on under it), and a notice with a button back to the main menu when no server answered in time or,
/// in a match, when the connection ended any other way than by the player's own leave.
/// </summary>
public sealed class bağlantıkoptu : NetworkedScript
{
    public SceneObject? şerit;
    public SceneObject? bilgiekranı;
    public TextLabel? bilgiyazısı;
    /// <summary>On a driving map, where a lost connection ends the match; in the lobby its status line says so.</summary>
    public bool maçta;
    bool yenidenbağlanıyor;

    public bool IsShowingBanner => şerit is { ActiveSelf: true };
    public bool IsShowingNotice => bilgiekranı is { ActiveSelf: true };

    protected override void Start()
    {
        // A scene that opens while the client is already trying (a map load just before the loss) says so too.
        if (Multiplayer is { IsReconnecting: true }) OnReconnecting();
    }

    public override void OnReconnecting()
    {
        yenidenbağlanıyor = true;
        Log.Warning("bağlantı koptu, yeniden bağlanılıyor");
        şerit?.SetActive(true);
    }

    public override void OnReconnected()
    {
        yenidenbağlanıyor = false;
        Log.Info("yeniden bağlanıldı");
        şerit?.SetActive(false);
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        bool gaveUp = yenidenbağlanıyor;
        yenidenbağlanıyor = false;
        şerit?.SetActive(false);
        if (cause == DisconnectCause.DisconnectByClientLogic || !(gaveUp || maçta)) return;
        bilgiyazısı?.Say(gaveUp ? GameTexts.NoServerAnswered : GameTexts.ConnectionEnded);
        bilgiekranı?.SetActive(true);
    }
}
