/*
 * Grants a new player the starting values once, then runs the menu wallet as a per-frame mirror of
 * StoredSettings. Start makes the grants, loads the balances, and either applies the stored name
 * or opens the name entry screen. Update re-reads the three balances and redraws them, so a
 * purchase in anamenümarket, which writes the same keys, shows up without any call between the
 * two. The balance fields are therefore working copies: a change has to reach the store before the
 * next Update, or the read there discards it. Exchange follows that rule for both sides of a
 * trade.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Progress;

/// <summary>
/// The main menu's wallet: first-run grants, the player's name, the three balances with the fuel icon's
/// colour and blink, and the exchange of drift score for money.
/// </summary>
public sealed class menübilgiçekme : Script
{
    public const string oyuncuismikayıtanahtarı = StoreKeys.OyuncuIsmi;

    public SceneObject? oyuncuismigirişekranı;
    public TextLabel? oyuncuismiyazısı;
    public TextLabel? driftskoryazısı;
    public TextLabel? parayazısı;
    public TextLabel? yakıtyazısı;
    int ilkoyunparasıver;
    int ilkoyunyakıtıver;
    int ilkaliteayarıver;
    /// <summary>
    /// Top of the green band. This class does not load it from the store; the 10 equals what the
    /// first-run fuel grant saves.
    /// </summary>
    float tamdoluyakıt = 10f;
    float driftskoru;
    float para;
    float yakıt;
    float yakıtdurumuyarıda;
    float yakıtdurumuaz;
    public Vector4 yeşilrenk = new(0.2f, 0.85f, 0.35f, 1f);
    public Vector4 sarırenk = new(1f, 0.8f, 0.1f, 1f);
    public Vector4 kırmızırenk = new(0.95f, 0.2f, 0.15f, 1f);
    public Vector4 koyukırmızırenk = new(0.4f, 0.05f, 0.05f, 1f);
    public Image? yakıtsimgesi;
    public float yakıtanıpsönmezamanı = 2f;
    public SceneObject? dönüşümekranı;

    readonly CachedNumberText driftText = new(NumberText.OneDecimal);
    readonly CachedNumberText moneyText = new(NumberText.Money);
    readonly CachedNumberText fuelText = new(NumberText.Fuel);

    protected override void Start()
    {
        // A stored 0 means the grant has not been made yet, and writing 1 keeps later starts from
        // repeating it. Money and fuel below work the same way, each with its own flag, so one can
        // be reissued without touching the others.
        ilkaliteayarıver = StoredSettings.GetInt(StoreKeys.İlkKaliteAyarıVer);
        if (ilkaliteayarıver == 0)
        {
            ilkaliteayarıver = 1;
            StoredSettings.SetInt(StoreKeys.İlkKaliteAyarıVer, 1);
            StoredSettings.SetInt(StoreKeys.KaliteAyarıKaydet, ilkaliteayarıver);
            Log.Info("ilkaliteayarıver" + ilkaliteayarıver);
        }

        ilkoyunparasıver = StoredSettings.GetInt(StoreKeys.İlkOyunParasıVer);
        if (ilkoyunparasıver == 0)
        {
            para = 1000f;
            StoredSettings.SetFloat(StoreKeys.Para, para);
            ilkoyunparasıver = 1;
            StoredSettings.SetInt(StoreKeys.İlkOyunParasıVer, 1);
        }

        ilkoyunyakıtıver = StoredSettings.GetInt(StoreKeys.İlkOyunYakıtıVer);
        if (ilkoyunyakıtıver == 0)
        {
            yakıt = 10f;
            StoredSettings.SetFloat(StoreKeys.YakıtKayıt, yakıt);
            tamdoluyakıt = yakıt;
            // yakıtkontrol loads this during a drive as the basis of its own colour bands.
            StoredSettings.SetFloat(StoreKeys.TamDoluYakıt, tamdoluyakıt);
            ilkoyunyakıtıver = 1;
            StoredSettings.SetInt(StoreKeys.İlkOyunYakıtıVer, 1);
        }

        // Has to follow the grants: on later starts this is what fills para and yakıt, and on a
        // first start it picks up the amounts just stored.
        ReadBalances();

        // The key's presence decides, not its content.
        if (StoredSettings.HasKey(oyuncuismikayıtanahtarı))
        {
            oyuncuismigirişekranı?.SetActive(false);
            var name = StoredSettings.GetString(oyuncuismikayıtanahtarı);
            if (oyuncuismiyazısı is not null) oyuncuismiyazısı.Text = name;
            var multiplayer = Engine.GetService<MultiplayerClient>();
            if (multiplayer is not null) multiplayer.NickName = name;
        }
        else
        {
            oyuncuismigirişekranı?.SetActive(true);
        }

        ShowBalances();
    }

    protected override void Update()
    {
        ReadBalances();
        ShowBalances();
        yakıtdurumuyarıda = tamdoluyakıt * 0.5f;
        yakıtdurumuaz = yakıtdurumuyarıda * 0.5f;

        // With a full tank of 10 the limits are 5 and 2.5, and each limit belongs to the lower
        // band: 7 litres is green, 5 is yellow, 2.5 is red.
        if (yakıt > yakıtdurumuyarıda && yakıt <= tamdoluyakıt) SetIcon(yeşilrenk);
        else if (yakıt > yakıtdurumuaz && yakıt <= yakıtdurumuyarıda) SetIcon(sarırenk);
        else if (yakıt >= 0f && yakıt <= yakıtdurumuaz) SetIcon(kırmızırenk);

        // Runs down even while there is fuel and then rests just below zero, so a tank that
        // empties later opens its blink with a red frame and a restart at 2.
        if (yakıtanıpsönmezamanı >= 0f) yakıtanıpsönmezamanı -= Time.DeltaTime;
        if (yakıt > 0f) return;

        // The cast drops the fraction: 1.4 gives 1 and dark red, 0.6 gives 0 and red, about a
        // second of each. It truncates toward zero, so -0.01 also gives 0 and still reaches the
        // restart below.
        int whole = (int)yakıtanıpsönmezamanı;
        if (whole >= 1) { SetIcon(koyukırmızırenk); return; }
        if (whole < 0) return;
        SetIcon(kırmızırenk);
        if (yakıtanıpsönmezamanı <= 0f) yakıtanıpsönmezamanı = 2f;
    }

    public void dönüşümekranınıaç() => dönüşümekranı?.SetActive(true);
    public void dönüşümekranınıkapat() => dönüşümekranı?.SetActive(false);
    /// <summary>
    /// Larger exchanges pay better: 3, 4 and 5 units of money per point of drift score.
    /// </summary>
    public void driftveparaçevirme_birincidönüşüm() => Exchange(50f, 150f);
    public void driftveparaçevirme_ikincidönüşüm() => Exchange(250f, 1000f);
    public void driftveparaçevirme_üçüncüdönüşüm() => Exchange(500f, 2500f);

    /// <summary>Checks against the balances read in the last frame, the ones on screen; a refusal says why.</summary>
    void Exchange(float cost, float gain)
    {
        if (!Balance.Covers(driftskoru, cost))
        {
            Scenes.Toast.Show(GameTexts.NotEnoughDrift(cost));
            return;
        }
        driftskoru = Balance.After(driftskoru, cost);
        StoredSettings.SetFloat(StoreKeys.DriftSkoru, driftskoru);
        para += gain;
        StoredSettings.SetFloat(StoreKeys.Para, para);
    }

    void ReadBalances()
    {
        driftskoru = StoredSettings.GetFloat(StoreKeys.DriftSkoru);
        para = StoredSettings.GetFloat(StoreKeys.Para);
        yakıt = StoredSettings.GetFloat(StoreKeys.YakıtKayıt);
    }

    void ShowBalances()
    {
        if (driftskoryazısı is not null) driftskoryazısı.Text = driftText.For(driftskoru);
        if (parayazısı is not null) parayazısı.Text = moneyText.For(para);
        if (yakıtyazısı is not null) yakıtyazısı.Text = fuelText.For(yakıt);
    }

    void SetIcon(Vector4 colour)
    {
        if (yakıtsimgesi is not null) yakıtsimgesi.Color = colour;
    }
}
