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

    // Replays: the playback bar and its cameras.
    public const string ReplayPaused = "DURAKLATILDI";
    public const string ReplayHelp = "BOŞLUK duraklat  •  ←/→ 5 sn  •  ↑/↓ hız  •  C kamera  •  P fotoğraf  •  ESC çık";
    public static readonly string[] ReplayCameras = ["TAKİP", "YÖRÜNGE", "PİST KENARI", "SERBEST"];
    public static string ReplayTime(float seconds, float total) => $"{Clock(seconds)} / {Clock(total)}";
    public static string ReplaySpeed(float speed) => speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";
    public static string ReplayOf(string player, string map) => player.Length > 0 ? $"TEKRAR  •  {player}  •  {map}" : $"TEKRAR  •  {map}";
    static string Clock(float seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";

    // Photo mode: its button, the values it shows and where a photo went.
    public const string PhotoButton = "FOTOĞRAF";
    public const string PhotoTitle = "FOTOĞRAF MODU";
    public const string PhotoHelp = "TAB kamera  •  Z/X görüş açısı  •  ,/. yatış  •  PGUP/PGDN pozlama  •  F filtre  •  V alan derinliği  •  G boyut  •  ENTER kaydet  •  ESC çık";
    public static readonly string[] PhotoCameras = ["YÖRÜNGE", "SERBEST"];
    public static readonly string[] PhotoFilters = ["YOK", "SICAK", "SİYAH BEYAZ"];
    public static string PhotoValues(string camera, float fov, float roll, float exposure, string filter, string depth, int scale, int width, int height) =>
        string.Format(CultureInfo.InvariantCulture,
            "KAMERA: {0}\nGÖRÜŞ AÇISI: {1:0}°\nYATIŞ: {2:0}°\nPOZLAMA: {3:+0.0;-0.0;0.0}\nFİLTRE: {4}\nALAN DERİNLİĞİ: {5}\nBOYUT: {6}× ({7}×{8})",
            camera, fov, roll, exposure, filter, depth, scale, width, height);
    public const string DepthOn = "AÇIK", DepthOff = "KAPALI", DepthUnavailable = "YÜKSEK KALİTEDE";
    public static string PhotoSaved(string path) => "KAYDEDİLDİ: " + path;
    public const string PhotoNotSaved = "FOTOĞRAF KAYDEDİLEMEDİ";

    // The ghost of the personal best: the pause menu's switch.
    public static string GhostSwitch(bool on) => on ? "HAYALET: AÇIK" : "HAYALET: KAPALI";

    // Prices as the offer cards show them: whole numbers without grouping.
    static string Amount(float price) => price.ToString("0", CultureInfo.InvariantCulture);
}
