namespace Kayma.Game.Progress;

/// <summary>The stored keys, letter for letter.</summary>
public static class StoreKeys
{
    public const string Para = "para";
    public const string DriftSkoru = "driftskoru";
    public const string YakıtKayıt = "yakıtkayıt";
    public const string TamDoluYakıt = "tamdoluyakıt";
    public const string İlkKaliteAyarıVer = "ilkaliteayarıver";
    public const string KaliteAyarıKaydet = "kaliteayarıkaydet";
    public const string İlkOyunParasıVer = "ilkoyunparasıver";
    public const string İlkOyunYakıtıVer = "ilkoyunyakıtıver";
    public const string İlkYakıt = "ilkyakıt";
    public const string OyuncuIsmi = "oyuncuismi";
    public const string AracıKullan = "aracıkullan";
    public const string SeçilenAraç = "seçilenaraç";
    public const string Araç1SatınAlındı = "araç1satınalındı";
    public const string Araç2SatınAlındı = "araç2satınalındı";
    public const string RotasyonX = "rotasyonx";
    public const string RotasyonY = "rotasyony";
    public const string ÇokOyunculuyaGirişKontrolü = "çokoyunculuyagirişkontrolü";
    public const string DuraklatButonaBasıldı = "duraklatbutonabasılsı";

    /// <summary>"rekor.MAP" (float): the best banked chain on that map.</summary>
    public static string Rekor(string map) => "rekor." + map;
    /// <summary>"rekor.MAP.araç" (int): the car the best chain was set with.</summary>
    public static string RekorAraç(string map) => "rekor." + map + ".araç";
    /// <summary>"rekor.MAP.gönderilecek" (int): 1 while the map's best waits to be sent to the leaderboards.</summary>
    public static string RekorGönderilecek(string map) => "rekor." + map + ".gönderilecek";
    /// <summary>"rekor.MAP.zincirsüresi" (float): seconds from the best chain's start to its banking.</summary>
    public static string RekorZincirSüresi(string map) => "rekor." + map + ".zincirsüresi";
    /// <summary>"rekor.MAP.sürüşsüresi" (float): seconds on the map when the best chain banked.</summary>
    public static string RekorSürüşSüresi(string map) => "rekor." + map + ".sürüşsüresi";
    /// <summary>1 once "best-MAP" in the replays folder holds the drive of the stored best (a best set online has none).</summary>
    public static string RekorTekrar(string map) => "rekor." + map + ".tekrar";
    /// <summary>"sonharita" (text): the map last driven, whose board the lobby shows and the menu's board opens on.</summary>
    public const string SonHarita = "sonharita";

    // A car's own look and tuning from the garage and the pause menu, per car index N.
    /// <summary>"araçN.renk" (int, 0xRRGGBB): body paint.</summary>
    public static string AraçRenk(int car) => $"araç{car}.renk";
    /// <summary>"araçN.jant" (int): rim design.</summary>
    public static string AraçJant(int car) => $"araç{car}.jant";
    /// <summary>"araçN.jantrenk" (int, 0xRRGGBB): rim colour.</summary>
    public static string AraçJantRenk(int car) => $"araç{car}.jantrenk";
    /// <summary>"araçN.yükseklik" (float, cm): ride height against the car as built.</summary>
    public static string AraçYükseklik(int car) => $"araç{car}.yükseklik";
    /// <summary>"araçN.şerit" (int 0/1): the livery stripe.</summary>
    public static string AraçŞerit(int car) => $"araç{car}.şerit";
    /// <summary>"araçN.güç" (float): engine power.</summary>
    public static string AraçGüç(int car) => $"araç{car}.güç";
    /// <summary>"araçN.direksiyon" (float, degrees): steering lock.</summary>
    public static string AraçDireksiyon(int car) => $"araç{car}.direksiyon";
    /// <summary>"araçN.çekiş" (int): drive train, 1 front, 2 rear, 3 all wheels.</summary>
    public static string AraçÇekiş(int car) => $"araç{car}.çekiş";
    /// <summary>"araçN.vites" (int): gearbox, 1 automatic, 2 manual.</summary>
    public static string AraçVites(int car) => $"araç{car}.vites";
}
