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

    // Online play that survives a lost connection: the banner while the client comes back, the notice when it
    // cannot, and the lobby's status line meanwhile (in English, as the lobby speaks).
    public const string ConnectionLostReconnecting = "BAĞLANTI KOPTU — YENİDEN BAĞLANILIYOR...";
    public const string NoServerAnswered = "SUNUCU 30 SANİYE İÇİNDE YANIT VERMEDİ.\nÇEVRİMİÇİ OYUN SONA ERDİ.";
    public const string ConnectionEnded = "SUNUCUYLA BAĞLANTI KESİLDİ.\nÇEVRİMİÇİ OYUN SONA ERDİ.";
    public const string ConnectionGoneTitle = "BAĞLANTI YOK";
    public const string BackToMainMenu = "ANA MENÜ";
    public const string Reconnecting = "RECONNECTING...";

    // Prices as the offer cards show them: whole numbers without grouping.
    static string Amount(float price) => price.ToString("0", CultureInfo.InvariantCulture);
}
