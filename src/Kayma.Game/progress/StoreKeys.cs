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
    /// <summary>"sonharita" (text): the map last driven, whose board the lobby shows and the menu's board opens on.</summary>
    public const string SonHarita = "sonharita";
}
