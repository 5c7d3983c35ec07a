using Kayma.Game.Online;
using Kayma.Platform.Chat;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;

namespace Kayma.Game.Chat;

/// <summary>
/// The chat of the online scenes: connects under the nickname, takes up "GLOBAL CHAT" outside a room and the
/// room's channel inside one, shows the selected channel and sends what is typed.
/// </summary>
public sealed partial class sohbet : Script, IChatListener
{
    public const string GlobalChannel = "GLOBAL CHAT";
    static readonly ClassWide<sohbet> registered = new();

    /// <summary>The registered chat of this game.</summary>
    public static sohbet? sohbetsınıfı { get => registered.Value; set => registered.Value = value; }

    internal UiAnimation? sohbetarkaplanı_animasyonu;
    bool sohbetanimasyonkontrolü = true;
    ChatSettings? sohbetUygulamaAyarları;
    public ChatClient? sohbetistemcisi;
    public TextLabel? sohbetkanalismi;
    public string oyuncuismi = "";
    string? seçilikanalismi;
    public InputField? mesajgirişi;
    public TextLabel? mesajlar;
    public string? mevcutodaisminikanalismiyap;
    public List<string> oluşturulan_kanallar = [];
    public int TestLength = 2048;
    byte[] testBytes = new byte[2048];

    MultiplayerClient? Multiplayer => Engine.GetService<MultiplayerClient>();

    /// <summary>The channel whose lines the label shows; null until one has been shown.</summary>
    public string? SelectedChannel => seçilikanalismi;

    protected override void Start()
    {
        if (!Alive(sohbetsınıfı)) sohbetsınıfı = this;
        else SceneObject.Destroy(sohbetsınıfı);
        var multiplayer = Multiplayer;
        oyuncuismi = multiplayer?.NickName ?? "";
        sohbetUygulamaAyarları = multiplayer is null ? null : ChatSettings.From(multiplayer);
        bağlan();
    }

    public void bağlan()
    {
        sohbetistemcisi = new ChatClient(this, ChatTransport.Udp);
        sohbetistemcisi.UseBackgroundWorkerForSending = true;
        sohbetistemcisi.AuthValues = new ChatAuthValues(oyuncuismi);
        if (sohbetUygulamaAyarları is not null) sohbetistemcisi.Connect(sohbetUygulamaAyarları);
        Log.Info("Connecting as: " + oyuncuismi);
    }

    protected override void Update()
    {
        sohbetistemcisi?.Service();
        KopanıBağla();
    }

    /// <summary>When the chat connection was lost while this scene runs; it comes back with the multiplayer session.</summary>
    long sonyenidenbağlanma;
    bool yenidenbağlandı;

    /// <summary>
    /// The chat's connection goes with the network the multiplayer session lost; once that session is back (on its
    /// node or another), the chat connects again, at most every few seconds, and takes up its channels again.
    /// </summary>
    void KopanıBağla()
    {
        if (sohbetistemcisi is not { State: ChatState.Disconnected } || Multiplayer is not { IsConnected: true, IsReconnecting: false } multiplayer) return;
        long now = Environment.TickCount64;
        if (now - sonyenidenbağlanma < 3000) return;
        sonyenidenbağlanma = now;
        sohbetistemcisi.Dispose();
        sohbetUygulamaAyarları = ChatSettings.From(multiplayer);
        yenidenbağlandı = true;
        bağlan();
    }

    protected override void OnDestroy() => Close();
    protected override void OnApplicationQuit() => Close();

    void Close()
    {
        if (sohbetistemcisi is null) return;
        sohbetistemcisi.Disconnect(DisconnectCause.DisconnectByClientLogic);
        // The socket's thread would otherwise outlive the scene.
        sohbetistemcisi.Dispose();
    }

    public void sohbetiaç_kapat() => Toggle("sohbet arkaplanı animasyonu aç", "sohbet arkaplanı animasyonu kapat");

    public void oyuniçi_sohbetiaç_kapat() => Toggle("sohbet arkaplanı animasyonu aç oyun içi", "sohbet arkaplanı animasyonu kapat oyun içi");

    /// <summary>True while the panel is slid out (or sliding out).</summary>
    public bool Açık => !sohbetanimasyonkontrolü;

    void Toggle(string open, string close)
    {
        sohbetarkaplanı_animasyonu?.Play(sohbetanimasyonkontrolü ? open : close);
        sohbetanimasyonkontrolü = !sohbetanimasyonkontrolü;
    }
}
