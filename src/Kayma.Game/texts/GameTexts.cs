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
    public static string GaragePrice(float price) => price > 0f ? Amount(price) : GarageFree;
    public static string GarageApplyFor(float price) => price > 0f ? $"{GarageApply}  •  {Amount(price)}" : GarageApply;
    /// <summary>The ride height against the car as built: "+2 cm", "0 cm", "-3 cm".</summary>
    public static string RideHeight(float cm) => cm > 0f ? $"+{Amount(cm)} cm" : cm < 0f ? $"{Amount(cm)} cm" : "0 cm";

    // Prices as the offer cards show them: whole numbers without grouping.
    static string Amount(float price) => price.ToString("0", CultureInfo.InvariantCulture);
}
