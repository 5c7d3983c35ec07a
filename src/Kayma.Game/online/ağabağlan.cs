/*
 * Starts the lobby's connection and keeps its line of online totals. Start gives the multiplayer
 * client its scene syncing and game version before it connects, then raises the loading screen and
 * looks up the roster's hint by its place in the scene tree. From then on Update polls the
 * client's two counts each frame and rewrites the label when one has moved. Roster rows reach this
 * script through the class-wide slot, to recheck the start button and to clear the row registry.
 */
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Online;

/// <summary>
/// The online lobby: connects, lists the open rooms, creates and joins rooms, quick play in "PLAY FAST",
/// the room menu with its roster and the host's start on a random map.
/// </summary>
public sealed partial class ağabağlan : NetworkedScript
{
    static readonly ClassWide<ağabağlan> registered = new();

    /// <summary>The registered lobby of this game; the roster rows reach it here.</summary>
    public static ağabağlan? ağabağlansınıfı { get => registered.Value; set => registered.Value = value; }

    public const string oyunbaşladımıanahtarı = "oyunbaşladımı";
    /// <summary>
    /// Roster rows compare the room's name with this and leave out the ready toggle on a match, so
    /// a room of this name runs without one.
    /// </summary>
    public const string HızlıOdaİsmi = "PLAY FAST";
    public const string YükleniyorYazısı = "LOADING...";
    static readonly string[] Haritalar = ["oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3"];

    public SceneObject? çokoyunculusahne;
    public Button? anamenüyedönbutonuçokoyunculu;
    public SceneObject? anaseçeneklerekranı;
    public SceneObject? odakurmaekranı;
    public Button? odakurbutonu;
    public InputField? odaismigirişiinpufield;
    public InputField? maksimumoyuncugirişiinputfield;
    string? odaismigir;
    byte odamaksimumoyuncusayısıgir;
    public SceneObject? odaaramaekranı;
    public string odaiçilisteşablonu = "";
    public Transform? odalistesicontent;
    public TextLabel? odaismibaşlıkyazısı;
    public TextLabel? oyundakitoplmaodaveoyuncubilgisi;
    public SceneObject? odamenüsü;
    public string oyunculistesişablonu = "";
    public Transform? oyunculistesicontent;
    public Button? oyunubaşlatbutonu;
    public SceneObject? yüklemeekranı;
    public Button? anamenüyedönbutonu;
    public Button? çokoyunculumenüyedönbutonu;
    int rastgeleharita;
    bool oyunbaşladımıkontrol;
    public SceneObject? oyunculistesibilgimesajı;
    public string? mevcutodaismi;
    readonly Dictionary<string, RoomSummary> kayıtlıodalistesi = new(StringComparer.Ordinal);
    readonly Dictionary<string, Transform> odalistesinigüncelle = new(StringComparer.Ordinal);
    /// <summary>
    /// Roster rows destroy each object held here when the local player leaves a room; they accept
    /// null as no rows.
    /// </summary>
    public Dictionary<int, SceneObject>? oyunculistesikayıt;
    string? odaismigirildimi;
    string? oyuncusayısıgirildimi;

    /// <summary>The rooms now cached for the list, in the list's order.</summary>
    public IReadOnlyCollection<string> ListedRooms => kayıtlıodalistesi.Keys;
    public byte MaximumPlayersTaken => odamaksimumoyuncusayısıgir;
    public int LastMap => rastgeleharita;
    public bool IsOnline => Multiplayer is { IsConnected: true };

    protected override void OnCreate()
    {
        if (Alive(ağabağlansınıfı)) SceneObject.Destroy(ağabağlansınıfı);
        else ağabağlansınıfı = this;
    }

    protected override void Start()
    {
        var client = Multiplayer;
        if (client is not null)
        {
            // Both values are set before the connect call, so the connection starts with them.
            client.AutomaticallySyncScene = true;
            client.GameVersion = GameSetup.GameVersion;
            client.ConnectUsingSettings();
        }
        StoredSettings.SetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü, 1);
        yüklemeekranı?.SetActive(true);
        // The search takes in inactive objects, as the panel may be hidden when the lobby opens.
        var background = Engine.FindIncludingInactive("arkaplan")?.Transform;
        // Found by position: the sixth child of "arkaplan", then that child's fourth. Reordering
        // either level picks another object; too few children leave the field as it was.
        if (background is { ChildCount: > 5 } && background.GetChild(5) is { ChildCount: > 3 } holder)
            oyunculistesibilgimesajı = holder.GetChild(3).SceneObject;
    }

    protected override void Update()
    {
        if (oyundakitoplmaodaveoyuncubilgisi is null || Multiplayer is not { } client) return;
        // Rebuilt only when a count moves, so a steady lobby frame makes no garbage.
        if (client.CountOfRooms == shownRooms && client.CountOfPlayers == shownPlayers && oyundakitoplmaodaveoyuncubilgisi.Text.Length > 0) return;
        shownRooms = client.CountOfRooms;
        shownPlayers = client.CountOfPlayers;
        oyundakitoplmaodaveoyuncubilgisi.Say(GameTexts.RoomsAndPlayers, shownRooms, shownPlayers);
    }

    /// <summary>
    /// No real count is -1, so the first Update with a label and a client writes even "0 rooms, 0
    /// players".
    /// </summary>
    int shownRooms = -1, shownPlayers = -1;

    /// <summary>
    /// Null when the screen is missing or childless; the label must sit on its first child.
    /// </summary>
    TextLabel? LoadingText => yüklemeekranı is { Transform.ChildCount: > 0 } p ? p.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>() : null;

    static void Show(SceneObject? o, bool on) => o?.SetActive(on);
    /// <summary>
    /// Switches the component's whole object, not the component alone.
    /// </summary>
    static void Show(Component? c, bool on) => c?.SceneObject.SetActive(on);
}
