using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;
using Kayma.Protocol;

namespace Kayma.Game.Online;

#pragma warning disable CS8981 // the game names its components in lower case

/// <summary>
/// A map's leaderboard: the menu's "SKOR TABLOSU" panel (a map picker, the top 10 with name, score and car, and the
/// player's own place) and the lobby's top 3 of the map last driven. Asks the leaderboard client each time it is
/// shown or another map is picked; asking opens the connection, so the embedded server counts it as online play.
/// </summary>
public sealed class skortablosu : Script
{
    /// <summary>The lobby speaks English; the menu Turkish.</summary>
    public bool ingilizce;
    public TextLabel? başlıkyazısı, durumyazısı, sıramyazısı;
    /// <summary>Each row's rank, name, score and car labels.</summary>
    public readonly List<TextLabel[]> satırlar = [];
    public readonly List<Button> haritabutonları = [];
    /// <summary>Each row's İZLE (the menu's board only), shown where the service keeps the entry's replay.</summary>
    public readonly List<Button> izlebutonları = [];
    public int seçilenharita;
    LeaderboardEntry[] shown = [];
    /// <summary>The replay İZLE asked for (map, name) until it comes.</summary>
    (string Map, string Name)? fetching;

    static readonly Vector4 Picked = UiTheme.Accent, Other = UiTheme.Secondary, Own = UiTheme.Rgb(0xffc83d);
    LeaderboardClient? client;

    public string Harita => Menu.menükontrol.Maps[seçilenharita];

    protected override void OnEnable()
    {
        int last = Array.IndexOf(Menu.menükontrol.Maps, StoredSettings.GetString(StoreKeys.SonHarita));
        seçilenharita = last >= 0 ? last : 0;
        client = Engine.GetService<LeaderboardClient>();
        if (client is not null)
        {
            client.PageReceived += OnPage;
            client.Unreachable += OnUnreachable;
            client.ReplayReceived += OnReplay;
        }
        Ask();
    }

    protected override void OnDisable()
    {
        if (client is null) return;
        client.PageReceived -= OnPage;
        client.Unreachable -= OnUnreachable;
        client.ReplayReceived -= OnReplay;
        client = null;
        fetching = null;
    }

    /// <summary>A map button of the picker.</summary>
    public void haritaseç(int index)
    {
        if (index < 0 || index >= Menu.menükontrol.Maps.Length) return;
        seçilenharita = index;
        Ask();
    }

    /// <summary>A row's İZLE: fetches the entry's replay over the leaderboards' connection and plays it once it is whole.</summary>
    public void izle(int row)
    {
        if (client is null || row < 0 || row >= shown.Length || !shown[row].HasReplay) return;
        fetching = (Harita, shown[row].Name);
        Say(durumyazısı, GameTexts.BoardWatchLoading);
        client.FetchReplay(Harita, shown[row].Name);
    }

    void OnReplay(string map, string name, byte[]? data)
    {
        if (fetching != (map, name)) return;
        fetching = null;
        if (data is null) { Say(durumyazısı, GameTexts.BoardWatchMissing); return; }
        string? error;
        try
        {
            if (Replay.ReplayWatch.Start(Engine, Replay.ReplayFile.Read(data), out error)) return;
        }
        catch (Replay.ReplayFormatException e) { error = e.Message; }
        Log.Warning($"skor tablosu: {map} {name} tekrarı oynatılamıyor: {error}");
        Say(durumyazısı, GameTexts.BoardWatchUnplayable);
    }

    void Ask()
    {
        for (int i = 0; i < haritabutonları.Count; i++)
            if (haritabutonları[i].GetComponent<Image>() is { } image) image.Color = i == seçilenharita ? Picked : Other;
        string[] names = ingilizce ? GameTexts.LobbyBoardMapNames : GameTexts.BoardMapNames;
        if (başlıkyazısı is not null)
        {
            if (ingilizce) başlıkyazısı.Text = GameTexts.LobbyBoardTitle(names[seçilenharita]);
            else başlıkyazısı.Say(GameTexts.BoardTitle);
        }
        Fill([]);
        Set(sıramyazısı, "");
        if (client is null) { Say(durumyazısı, Unreachable); return; }
        Say(durumyazısı, ingilizce ? GameTexts.LobbyBoardLoading : GameTexts.BoardLoading);
        string name = StoredSettings.GetString(StoreKeys.OyuncuIsmi).Trim();
        if (name.Length > 0) client.NickName = name;
        else if (client.NickName.Length == 0) client.NickName = Engine.GetService<MultiplayerClient>()?.NickName ?? "";
        client.Request(Harita, satırlar.Count);
    }

    string Unreachable => ingilizce ? GameTexts.LobbyBoardUnreachable : GameTexts.BoardUnreachable;

    void OnPage(LeaderboardPage page)
    {
        if (page.Map != Harita) return;
        if (!page.Available) { Say(durumyazısı, Unreachable); return; }
        Fill(page.Entries);
        Say(durumyazısı, page.Entries.Length > 0 ? "" : ingilizce ? GameTexts.LobbyBoardEmpty : GameTexts.BoardEmpty);
        if (ingilizce) return;
        Set(sıramyazısı, page.OwnRank > 0 ? GameTexts.BoardOwnRank(page.OwnRank, NumberText.Points(page.OwnScore)) : Waiting() ?? UiTexts.Of(GameTexts.BoardNoOwnRank));
    }

    /// <summary>The map's best that the save still holds for the board, if any.</summary>
    string? Waiting() => StoredSettings.GetInt(StoreKeys.RekorGönderilecek(Harita)) == 1
        ? GameTexts.BoardWaiting(NumberText.Points(StoredSettings.GetFloat(StoreKeys.Rekor(Harita))))
        : null;

    void OnUnreachable(string why)
    {
        Say(durumyazısı, Unreachable);
        if (!ingilizce) Set(sıramyazısı, Waiting() ?? "");
        Log.Warning("skor tablosu: " + why);
    }

    void Fill(LeaderboardEntry[] entries)
    {
        shown = entries;
        fetching = null;
        for (int i = 0; i < izlebutonları.Count; i++) izlebutonları[i].SceneObject.SetActive(i < entries.Length && entries[i].HasReplay);
        var cars = Menu.vitrinbaşlığı.CarNames;
        string own = StoredSettings.GetString(StoreKeys.OyuncuIsmi).Trim();
        for (int i = 0; i < satırlar.Count; i++)
        {
            var row = satırlar[i];
            bool any = i < entries.Length;
            var e = any ? entries[i] : null;
            Set(row[0], any ? e!.Rank + "." : "");
            Set(row[1], any ? e!.Name : "");
            Set(row[2], any ? NumberText.Points(e!.Score) : "");
            Set(row[3], any && e!.Car < cars.Length ? UiTexts.Of(cars[e.Car]) : "");
            // The player's own row stands out.
            var colour = any && e!.Name == own ? Own : UiTheme.Text;
            foreach (var label in row) label.Color = colour;
        }
    }

    // Names and numbers go on as written.
    static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    // A text of the tables shows in the language in use and follows a change of it.
    static void Say(TextLabel? label, string key)
    {
        if (label is not null) label.Say(key);
    }
}
