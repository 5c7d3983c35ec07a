using System.Globalization;

namespace Kayma.Game;

/// <summary>
/// The texts the game shows for its refusals and waits: the game's own in Turkish, the lobby's in English.
/// Kept here, away from the screens that show them, so one table per language can take them over.
/// </summary>
public static class GameTexts
{
    // Refusals, shown as a toast.
    public static string NotEnoughDrift(float price) => $"YETERLİ DRIFT PUANIN YOK: {Amount(price)} GEREKLİ";
    public static string NotEnoughMoney(float price) => NotEnoughMoney(Amount(price));
    /// <summary>With the price written as its card shows it (a car's "15.345").</summary>
    public static string NotEnoughMoney(string price) => $"YETERLİ PARAN YOK: {price} GEREKLİ";
    public const string NoVideoYet = "REKLAM HENÜZ HAZIR DEĞİL, BİRAZ SONRA DENE";
    public const string NameInvisibleCharacters = "İsimde görünmeyen karakterler olamaz.";
    public static string NameTooLong(int max) => $"İsim en fazla {max} karakter olabilir.";

    // The watch-video buttons' line under their reward.
    public const string WatchVideo = "REKLAM İZLE";
    public const string VideoLoading = "VİDEO YÜKLENİYOR...";

    // The lobby's messages.
    public static string RoomNameTaken(string? name) => $"A ROOM NAMED \"{name}\" ALREADY EXISTS !";
    public const string RoomFullOrMissing = "ROOM FULL OR NEVER CREATED !";
    public const string WaitingForHost = "WAITING FOR THE HOST TO START THE GAME";

    // The leaderboards: the menu's board (the game's own, in Turkish) and the lobby's top 3 (the lobby's English).
    public const string BoardTitle = "SKOR TABLOSU";
    public const string BoardClose = "KAPAT";
    public const string BoardButtonLine = "EN İYİ ZİNCİRLER";
    public static readonly string[] BoardMapNames = ["LİMAN", "DAĞ YOLU", "ŞEHİR"];
    public const string BoardLoading = "YÜKLENİYOR...";
    public const string BoardUnreachable = "SKOR TABLOSUNA ULAŞILAMADI";
    public const string BoardEmpty = "BU HARİTADA HENÜZ SKOR YOK";
    public static string BoardOwnRank(int rank, string score) => $"SIRAN: {rank}  ({score})";
    public const string BoardNoOwnRank = "SIRAN: —  (bu haritada skorun yok)";
    public static string BoardWaiting(string score) => $"GÖNDERİLMEYİ BEKLİYOR: {score}";
    public static readonly string[] LobbyBoardMapNames = ["HARBOUR", "MOUNTAIN PASS", "CITY"];
    public static string LobbyBoardTitle(string map) => $"TOP 3 · {map}";
    public const string LobbyBoardLoading = "LOADING...";
    public const string LobbyBoardUnreachable = "LEADERBOARD UNAVAILABLE";
    public const string LobbyBoardEmpty = "NO SCORES YET";

    // Prices as the offer cards show them: whole numbers without grouping.
    static string Amount(float price) => price.ToString("0", CultureInfo.InvariantCulture);
}
