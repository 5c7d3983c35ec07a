/*
 * Supplies the words Language.Apply looks up when the stored language is anything but "en", as
 * Language.TableOf falls back to this table. The lookup gives null for a key that is absent, which
 * is the normal case for the game's own Turkish texts. Texts with blanks are looked up first and
 * filled afterwards, as GameTexts.Fill does, so an entry holds the pattern and not the finished
 * sentence. Language.Has also reads the keys, so adding an entry here makes that text count as
 * translated.
 */
namespace Kayma.Game.Texts;

/// <summary>What the Turkish screens say for each text the lobby writes in English.</summary>
public static class TurkishTexts
{
    /// <summary>
    /// Keys match ordinally, so case, spaces, punctuation and line breaks must equal the text in
    /// the code: "Rooms: {0}  |  Players online: {1}" has two spaces on both sides of the bar, and
    /// editing GameTexts.RoomsAndPlayers alone would lose its translation. Values may reorder the
    /// numbered blanks but must not use a number the caller doesn't fill, or string.Format throws.
    /// With 3 and 8 that entry reads "3 oda kuruldu | 8 oyuncu çevrim içi". Entries are set through
    /// the indexer, so a repeated key silently keeps the later value instead of failing.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // The same in both.
        ["English"] = "English",

        // The lobby's screens.
        ["KAYMA ONLINE"] = "KAYMA ÇEVRİM İÇİ",
        ["PLAY ONLINE"] = "ÇEVRİM İÇİ OYNA",
        ["PLAY FAST"] = "HIZLI OYNA",
        ["Jump straight into a drift session with anyone online."] = "Çevrim içi olan herkesle hemen drift yap.",
        ["FIND A ROOM"] = "ODA BUL",
        ["CREATE A ROOM"] = "ODA KUR",
        ["ROOMS"] = "ODALAR",
        ["No open rooms yet. Create one!"] = "Henüz açık oda yok. Bir tane kur!",
        ["REFRESH"] = "YENİLE",
        ["Room name"] = "Oda adı",
        ["My drift room"] = "Drift odam",
        ["Maximum players (1 to 4)"] = "En fazla oyuncu (1-4)",
        ["CREATE"] = "KUR",
        ["JOIN"] = "KATIL",
        ["MAIN MENU"] = "ANA MENÜ",
        ["BACK"] = "GERİ",
        ["Rooms: {0}  |  Players online: {1}"] = "{0} oda kuruldu | {1} oyuncu çevrim içi",

        // The connection line.
        ["CONNECTING..."] = "BAĞLANIYOR...",
        ["CONNECTED"] = "BAĞLANDI",
        ["ONLINE"] = "ÇEVRİM İÇİ",
        ["IN ROOM"] = "ODADA",
        ["OFFLINE"] = "ÇEVRİM DIŞI",
        ["OFFLINE: {0}"] = "ÇEVRİM DIŞI: {0}",

        // A room: roster, start, messages.
        ["HOST"] = "YÖNETİCİ",
        ["READY"] = "HAZIR",
        ["CANCEL"] = "VAZGEÇ",
        ["START"] = "BAŞLAT",
        ["WAITING FOR THE HOST TO START THE GAME"] = "YÖNETİCİNİN OYUNU BAŞLATMASI BEKLENİYOR",
        ["LOADING..."] = "YÜKLENİYOR...",
        ["THE GAME BEGINS..."] = "OYUN BAŞLIYOR...",
        ["ROOM FULL OR NEVER CREATED !"] = "ODA DOLU YA DA HİÇ KURULMADI !",
        ["A ROOM NAMED \"{0}\" ALREADY EXISTS !"] = "\"{0}\" ADLI BİR ODA ZATEN VAR !",

        // The chat panel.
        ["C\nH\nA\nT"] = "S\nO\nH\nB\nE\nT",
        ["SEND"] = "GÖNDER",
        ["Say something..."] = "Bir şey yaz...",
        ["GLOBAL CHAT"] = "GENEL SOHBET",

        // The lobby's top 3.
        ["HARBOUR"] = "LİMAN",
        ["MOUNTAIN PASS"] = "DAĞ YOLU",
        ["CITY"] = "ŞEHİR",
        ["TOP 3 · {0}"] = "İLK 3 · {0}",
        ["LEADERBOARD UNAVAILABLE"] = "SKOR TABLOSUNA ULAŞILAMADI",
        ["NO SCORES YET"] = "HENÜZ SKOR YOK",

        // A lost connection.
        ["RECONNECTING..."] = "YENİDEN BAĞLANILIYOR...",

        // The house ads (the platform's ads): the video's slides, the banners, the reward and the banner's page.
        ["drift. earn. repeat."] = "kay. kazan. tekrarla.",
        ["POLICE CAR"] = "POLİS ARABASI",
        ["lights, siren and a V8"] = "tepe lambası, siren ve V8",
        ["OLD CAR"] = "ESKİ ARABA",
        ["a classic that slides for ever"] = "hiç durmadan kayan bir klasik",
        ["RALLY CAR"] = "RALLİ ARABASI",
        ["all-wheel drive, all the way sideways"] = "dört çeker, baştan sona yan yan",
        ["MAP 1"] = "HARİTA 1",
        ["a wide open lot to learn the slide"] = "kaymayı öğrenmek için geniş bir alan",
        ["MAP 2"] = "HARİTA 2",
        ["tight corners between the walls"] = "duvarların arasında dar virajlar",
        ["MAP 3"] = "HARİTA 3",
        ["dirt, dust and long drifts"] = "toprak, toz ve uzun driftler",
        ["race friends online in KAYMA"] = "KAYMA'da arkadaşlarınla çevrim içi yarış",
        ["drift to earn money"] = "drift yap, para kazan",
        ["in the showroom now"] = "şimdi galeride",
        ["rooms and chat"] = "odalar ve sohbet",
        ["REWARD EARNED"] = "ÖDÜL KAZANILDI",
        ["click, Enter or Esc to go back"] = "geri dönmek için tıkla, Enter ya da Esc",
    };
}
