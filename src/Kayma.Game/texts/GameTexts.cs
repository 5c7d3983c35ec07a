using System.Globalization;
using Kayma.Platform.Ui;

namespace Kayma.Game;

/// <summary>
/// The texts scripts show, each written once here as its key: the game's own in Turkish, the lobby's in English.
/// A label shows a key in the language in use (<c>label.Say(GameTexts.X)</c>), and the methods below give a filled
/// text in it. Each key's words in the other language are in <see cref="Texts.EnglishTexts"/> or
/// <see cref="Texts.TurkishTexts"/>; the builders' fixed captions are keys in the same way.
/// </summary>
public static class GameTexts
{
    // Refusals, shown as a toast.
    public static string NotEnoughDrift(float price) => Fill(NotEnoughDriftText, Amount(price));
    /// <summary>The price written as money is everywhere (a car's "15.345").</summary>
    public static string NotEnoughMoney(float price) => Fill(NotEnoughMoneyText, Progress.NumberText.Money(price));
    public const string NoVideoYet = "REKLAM HENÜZ HAZIR DEĞİL, BİRAZ SONRA DENE";
    public const string NameInvisibleCharacters = "İsimde görünmeyen karakterler olamaz.";
    public static string NameTooLong(int max) => Fill(NameTooLongText, max);
    const string NotEnoughDriftText = "YETERLİ DRIFT PUANIN YOK: {0} GEREKLİ";
    const string NotEnoughMoneyText = "YETERLİ PARAN YOK: {0} GEREKLİ";
    const string NameTooLongText = "İsim en fazla {0} karakter olabilir.";

    // The watch-video buttons' line under their reward.
    public const string WatchVideo = "REKLAM İZLE";
    public const string VideoLoading = "VİDEO YÜKLENİYOR...";

    // The lobby's messages.
    public static string RoomNameTaken(string? name) => Fill(RoomNameTakenText, name);
    public const string RoomFullOrMissing = "ROOM FULL OR NEVER CREATED !";
    public const string WaitingForHost = "WAITING FOR THE HOST TO START THE GAME";
    /// <summary>{0} rooms, {1} players.</summary>
    public const string RoomsAndPlayers = "Rooms: {0}  |  Players online: {1}";
    public const string Ready = "READY";
    public const string Cancel = "CANCEL";
    /// <summary>{0} the reason the service gave.</summary>
    public const string Offline = "OFFLINE: {0}";
    const string RoomNameTakenText = "A ROOM NAMED \"{0}\" ALREADY EXISTS !";

    // The online button's notice in the menu.
    /// <summary>{0} the server's address, {1} why.</summary>
    public const string ServerUnreachable = "{0} adresindeki sunucuya ulaşılamadı.\n{1}\nBaşka bir sunucu için oyunu --server HOST:PORT ile başlatın.";
    public const string ServerRefused = "Sunucu bağlantıyı reddetti: ";
    public const string ServerNoAnswer = "Sunucu yanıt vermiyor.";

    // The save notice: {0} the reason.
    public const string SaveFailed = "KAYIT YAPILAMIYOR: ";
    public const string SaveFailedBecause = "KAYIT YAPILAMIYOR: {0}";

    /// <summary>A key in the language in use, filled with its arguments.</summary>
    public static string Fill(string key, params object?[] args) =>
        string.Format(CultureInfo.CurrentCulture, UiTexts.Of(key), args);

    // The garage: the showroom's paint, wheels, stance and stripe, and the pause menu's kept tuning.
    public const string FactoryTuning = "FABRİKA AYARI";
    public const string GarageOpen = "ÖZELLEŞTİR";
    public const string GarageTitle = "GARAJ";
    public const string GaragePaint = "BOYA";
    public const string GarageCustom = "ÖZEL";
    public const string GarageHue = "RENK TONU";
    public const string GarageBrightness = "PARLAKLIK";
    public const string GarageRims = "JANT";
    public const string GarageRimColour = "JANT RENGİ";
    public const string GarageHeight = "YÜKSEKLİK";
    public const string GarageStripe = "ŞERİT";
    public const string GarageFree = "ÜCRETSİZ";
    public const string GarageStripeOn = "VAR";
    public const string GarageStripeOff = "YOK";
    public const string GarageApply = "UYGULA";
    public const string GarageClose = "KAPAT";
    public static readonly string[] RimNames = ["KLASİK", "YILDIZ", "İNCE", "KAPAK"];
    /// <summary>A price beside a garage item, and the apply button's total.</summary>
    public static string GaragePrice(float price) => price > 0f ? Progress.NumberText.Money(price) : GarageFree;
    public static string GarageApplyFor(float price) => price > 0f ? Fill(GarageApplyForText, Progress.NumberText.Money(price)) : UiTexts.Of(GarageApply);
    const string GarageApplyForText = "UYGULA  •  {0}";
    /// <summary>The ride height against the car as built: "+2 cm", "0 cm", "-3 cm".</summary>
    public static string RideHeight(float cm) => cm > 0f ? $"+{Amount(cm)} cm" : cm < 0f ? $"{Amount(cm)} cm" : "0 cm";

    // Replays: the playback bar and its cameras.
    public const string ReplayPaused = "DURAKLATILDI";
    public const string ReplayHelp = "BOŞLUK duraklat  •  ←/→ 5 sn  •  ↑/↓ hız  •  C kamera  •  P fotoğraf  •  ESC çık";
    public static readonly string[] ReplayCameras = ["TAKİP", "YÖRÜNGE", "PİST KENARI", "SERBEST"];
    public static string ReplayTime(float seconds, float total) => $"{Clock(seconds)} / {Clock(total)}";
    public static string ReplaySpeed(float speed) => speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";
    /// <summary>
    /// The replay bar's title to <see cref="Platform.Ui.TextLabel.Say"/>: the player and the map by its name on
    /// screen (not the scene's), both following the language.
    /// </summary>
    public static (string Key, object[] Args) ReplayOf(string player, string map)
    {
        int i = Array.IndexOf(Menu.menükontrol.Maps, map);
        object where = i >= 0 ? new Said(BoardMapNames[i]) : map;
        return player.Length > 0 ? (ReplayOfPlayerText, [player, where]) : (ReplayOfText, [where]);
    }
    const string ReplayOfPlayerText = "TEKRAR  •  {0}  •  {1}", ReplayOfText = "TEKRAR  •  {0}";

    /// <summary>A text as a blank's argument: written out in the language of the moment the label fills it.</summary>
    sealed record Said(string Key)
    {
        public override string ToString() => UiTexts.Of(Key);
    }
    static string Clock(float seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";

    // Photo mode: its button, the values it shows and where a photo went.
    public const string PhotoButton = "FOTOĞRAF";
    public const string PhotoTitle = "FOTOĞRAF MODU";
    public const string PhotoHelp = "TAB kamera  •  Z/X görüş açısı  •  ,/. yatış  •  PGUP/PGDN pozlama  •  F filtre  •  V alan derinliği  •  G boyut  •  ENTER kaydet  •  ESC çık";
    public static readonly string[] PhotoCameras = ["YÖRÜNGE", "SERBEST"];
    public static readonly string[] PhotoFilters = ["NORMAL", "SICAK", "SİYAH BEYAZ"];
    public static string PhotoValues(string camera, float fov, float roll, float exposure, string filter, string depth, int scale, int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, UiTexts.Of(PhotoValuesText),
            UiTexts.Of(camera), fov, roll, exposure, UiTexts.Of(filter), UiTexts.Of(depth), scale, width, height);
    const string PhotoValuesText = "KAMERA: {0}\nGÖRÜŞ AÇISI: {1:0}°\nYATIŞ: {2:0}°\nPOZLAMA: {3:+0.0;-0.0;0.0}\nFİLTRE: {4}\nALAN DERİNLİĞİ: {5}\nBOYUT: {6}× ({7}×{8})";
    public const string DepthOn = "AÇIK", DepthOff = "KAPALI", DepthUnavailable = "YÜKSEK KALİTEDE";
    public static string PhotoSaved(string path) => Fill(PhotoSavedText, path);
    const string PhotoSavedText = "KAYDEDİLDİ: {0}";
    public const string PhotoNotSaved = "FOTOĞRAF KAYDEDİLEMEDİ";

    // The ghost of the personal best: the pause menu's switch.
    public static string GhostSwitch(bool on) => on ? "HAYALET: AÇIK" : "HAYALET: KAPALI";

    // The leaderboards: the menu's board (the game's own, in Turkish) and the lobby's top 3 (the lobby's English).
    public const string BoardTitle = "SKOR TABLOSU";
    public const string BoardClose = "KAPAT";
    public const string BoardButtonLine = "EN İYİ ZİNCİRLER";
    public static readonly string[] BoardMapNames = ["LİMAN", "DAĞ YOLU", "ŞEHİR"];
    public const string BoardLoading = "YÜKLENİYOR...";
    public const string BoardUnreachable = "SKOR TABLOSUNA ULAŞILAMADI";
    public const string BoardEmpty = "BU HARİTADA HENÜZ SKOR YOK";
    public static string BoardOwnRank(int rank, string score) => Fill(BoardOwnRankText, rank, score);
    const string BoardOwnRankText = "SIRAN: {0}  ({1})";
    public const string BoardNoOwnRank = "SIRAN: —  (bu haritada skorun yok)";
    public static string BoardWaiting(string score) => Fill(BoardWaitingText, score);
    const string BoardWaitingText = "GÖNDERİLMEYİ BEKLİYOR: {0}";
    public static readonly string[] LobbyBoardMapNames = ["HARBOUR", "MOUNTAIN PASS", "CITY"];
    public static string LobbyBoardTitle(string map) => Fill(LobbyBoardTitleText, UiTexts.Of(map));
    const string LobbyBoardTitleText = "TOP 3 · {0}";
    public const string LobbyBoardLoading = "LOADING...";
    public const string LobbyBoardUnreachable = "LEADERBOARD UNAVAILABLE";
    public const string LobbyBoardEmpty = "NO SCORES YET";

    // A board row's replay: İZLE fetches it from the service and plays it.
    public const string BoardWatch = "İZLE";
    public const string BoardWatchLoading = "TEKRAR İNDİRİLİYOR...";
    public const string BoardWatchMissing = "BU SKORUN TEKRARI YOK";
    public const string BoardWatchUnplayable = "TEKRAR OYNATILAMIYOR";

    // Online play that survives a lost connection: the banner while the client comes back, the notice when it
    // cannot, and the lobby's status line meanwhile (in English, as the lobby speaks).
    public const string ConnectionLostReconnecting = "BAĞLANTI KOPTU — YENİDEN BAĞLANILIYOR...";
    public const string NoServerAnswered = "SUNUCU 30 SANİYE İÇİNDE YANIT VERMEDİ.\nÇEVRİMİÇİ OYUN SONA ERDİ.";
    public const string ConnectionEnded = "SUNUCUYLA BAĞLANTI KESİLDİ.\nÇEVRİMİÇİ OYUN SONA ERDİ.";
    public const string ConnectionGoneTitle = "BAĞLANTI YOK";
    public const string BackToMainMenu = "ANA MENÜ";
    public const string Reconnecting = "RECONNECTING...";

    // Amounts that are not money (drift score, centimetres): whole numbers without grouping.
    static string Amount(float price) => price.ToString("0", CultureInfo.InvariantCulture);
}
