/*
 * Switches the menu between its main and showroom views, starts the games and applies the stored
 * quality. The showroom counts as open while the back button is active, which is also what the
 * garage checks through InShowroom. Two stored indices matter: "seçilenaraç" is the car being
 * looked at and "aracıkullan" the one in use, and they may differ while the player browses.
 * Leaving the showroom, starting the menu, destroying it or quitting all bring the first back to
 * an owned car. Update mirrors both indices into fields, and geriçıkbutonu relies on that copy.
 */
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Render;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Menu;

/// <summary>
/// The main menu's controller: offline flag, stored quality, the single-player and online starts, the main and
/// showroom views, re-placing the car in use on leaving the showroom, the settings panel.
/// </summary>
public sealed class menükontrol : Script
{
    public const string LobbyScene = "multiplayersahnesi";
    /// <summary>
    /// Indexed by the drawn number less one, so the range drawn in tekoyunculubutonfonksiyonu has
    /// to follow the length of this list.
    /// </summary>
    public static readonly string[] Maps = ["oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3"];

    public araçseçimlistesi? araçseçimlistesisınıfı;
    araçdöndürme? araçdöndürmesınıfı;
    public Transform? araçsahnedekikonumu;
    int rastgeleharita;
    public Button? geriçık;
    public SceneObject? kullanıcıismi;
    public SceneObject? oyuncuismigirişekranı;
    public SceneObject? altmenü;
    public SceneObject? ayarlarmenüsü;
    public Button? biröncekibuton;
    public Button? birsonrakibuton;
    public SceneObject? reklamizlebutonu;
    public SceneObject? marketbutonu;
    public SceneObject? satınalbutonu;
    /// <summary>
    /// A copy of the stored index, refreshed by Update, so a purchase made by the showroom list
    /// reaches it on the next Update.
    /// </summary>
    int aracıkullan;
    int seçilenaraç;
    int kaliteayarıkaydet;
    public Dropdown? dropdown;

    /// <summary>
    /// Counts from 1; it is 0 until a single-player game has been started.
    /// </summary>
    public int DrawnMap => rastgeleharita;
    /// <summary>True while the showroom view is open.</summary>
    public bool InShowroom => geriçık is not null && geriçık.SceneObject.ActiveSelf;

    protected override void Start()
    {
        StoredSettings.SetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü, 0);
        // Repairs a choice left on an unowned car by a session that ended without reaching the
        // clean-up below.
        SahipliArabadaKal();
        geriçık?.SceneObject.SetActive(false);
        biröncekibuton?.SceneObject.SetActive(false);
        birsonrakibuton?.SceneObject.SetActive(false);
        kaliteayarıkaydet = StoredSettings.GetInt(StoreKeys.KaliteAyarıKaydet);
        // A stored index outside 0-3 gives null, and then both the engine's level and the
        // drop-down stay as they are.
        if (QualityLevels.LevelFor(kaliteayarıkaydet) is int level)
        {
            Engine.QualityLevel = level;
            if (dropdown is not null) dropdown.Value = kaliteayarıkaydet;
        }
        araçdöndürmesınıfı = Camera.Main?.GetComponent<araçdöndürme>();
    }

    protected override void Update()
    {
        aracıkullan = StoredSettings.GetInt(StoreKeys.AracıKullan);
        seçilenaraç = StoredSettings.GetInt(StoreKeys.SeçilenAraç);
    }

    // Leaving the menu or the game with the showroom on a car not bought must not make that car the one driven.
    protected override void OnDestroy() => SahipliArabadaKal();
    protected override void OnApplicationQuit() => SahipliArabadaKal();

    /// <summary>Puts "seçilenaraç" back on the car in use when it names a car that is not owned.</summary>
    void SahipliArabadaKal()
    {
        // With "seçilenaraç" at an unowned 2 and an owned 1 in use, the stored choice becomes 1.
        // If the car in use is not owned either, it becomes 0, which Owned accepts without a
        // purchase.
        if (araçseçimlistesi.Owned(StoredSettings.GetInt(StoreKeys.SeçilenAraç))) return;
        int inUse = StoredSettings.GetInt(StoreKeys.AracıKullan);
        seçilenaraç = araçseçimlistesi.Owned(inUse) ? inUse : 0;
        StoredSettings.SetInt(StoreKeys.SeçilenAraç, seçilenaraç);
    }

    public void tekoyunculubutonfonksiyonu()
    {
        rastgeleharita = GameRandom.Range(1, 4);
        // The draw counts from 1 and the array from 0: a drawn 3 loads Maps[2], "oyunsahnesi3".
        Engine.Scenes.Load(Maps[rastgeleharita - 1]);
    }

    public void çokoyunculubutonfonksiyonu()
    {
        // OnlineGate calls this once the server has answered, or at once when there is no client.
        // With a client the load goes through it; without one the scene is loaded directly.
        var client = Engine.GetService<MultiplayerClient>();
        if (client is not null) client.LoadLevel(LobbyScene);
        else Engine.Scenes.Load(LobbyScene);
    }

    public void arabalarbutonu()
    {
        kullanıcıismi?.SetActive(false);
        // Showing this button is what turns InShowroom on, and with it the garage's offer for an
        // owned car.
        geriçık?.SceneObject.SetActive(true);
        biröncekibuton?.SceneObject.SetActive(true);
        birsonrakibuton?.SceneObject.SetActive(true);
        altmenü?.SetActive(false);
        marketbutonu?.SetActive(false);
        reklamizlebutonu?.SetActive(false);
    }

    public void geriçıkbutonu()
    {
        geriçık?.SceneObject.SetActive(false);
        kullanıcıismi?.SetActive(true);
        biröncekibuton?.SceneObject.SetActive(false);
        birsonrakibuton?.SceneObject.SetActive(false);
        altmenü?.SetActive(true);
        marketbutonu?.SetActive(true);
        reklamizlebutonu?.SetActive(true);
        // Opening the showroom does not show this button, the car list does while browsing, so it
        // may still be up from an unowned car.
        satınalbutonu?.SetActive(false);

        // Drops a car that was only looked at: with 1 in use and 2 on the spot, the stored choice
        // returns to 1 and template 1 is placed. The garage, if open, closes itself on its next
        // Update because InShowroom is now false.
        seçilenaraç = aracıkullan;
        StoredSettings.SetInt(StoreKeys.SeçilenAraç, seçilenaraç);
        // Has to come before the placement, since the new car is found by the same tag.
        SceneObject.Destroy(SceneObject.FindWithTag(araçseçimlistesi.CarTag));
        if (araçseçimlistesisınıfı is not null)
            araçseçimlistesi.Yerleştir(Engine, araçseçimlistesisınıfı.araçlar, seçilenaraç, araçsahnedekikonumu, araçdöndürmesınıfı);
    }

    public void ayarlarbutonu()
    {
        ayarlarmenüsü?.SetActive(true);
        // Read again so that the panel opens on the kept choice; an index outside 0-3 leaves the
        // drop-down alone.
        kaliteayarıkaydet = StoredSettings.GetInt(StoreKeys.KaliteAyarıKaydet);
        if (kaliteayarıkaydet is >= 0 and <= 3 && dropdown is not null) dropdown.Value = kaliteayarıkaydet;
    }

    public void ayarlardançık() => ayarlarmenüsü?.SetActive(false);

    public void kaliteayarı(int kalitedeğeri)
    {
        if (QualityLevels.LevelFor(kalitedeğeri) is not int level) return;
        Engine.QualityLevel = level;
        kaliteayarıkaydet = kalitedeğeri;
        // The drop-down index is stored, not the engine level, because Start passes it through
        // LevelFor again. Index 3 selects level 5, and a stored 5 would be rejected as out of
        // range.
        StoredSettings.SetInt(StoreKeys.KaliteAyarıKaydet, kaliteayarıkaydet);
    }

    public void oyuncuismideğiştirayarı() => oyuncuismigirişekranı?.SetActive(true);
}
