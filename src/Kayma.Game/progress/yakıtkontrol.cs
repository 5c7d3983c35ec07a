/*
 * Keeps the fuel of a drive and everything that reacts to it. Each Update loads fuel and money,
 * burns when the timer is due, clamps at zero, handles an empty tank, then sets the beep, the text
 * and the icon; the clamp comes before the steps that expect a value of at least 0. The shop
 * buttons change yakıt between two loads and save it at once, because the next load would
 * otherwise drop the change. EmptyTank and the burn step work as a pair: one pauses the engine
 * sounds, and the first burn after refuelling starts them again.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Progress;

/// <summary>
/// Burns 0.1 litre every 4 s of game time whatever the car does; an empty tank holds the throttle at 0, pauses the
/// engine sounds and opens the fuel shop. Fuel is re-read from the store every frame, so rewards count at once.
/// </summary>
public sealed class yakıtkontrol : NetworkedScript
{
    public float yakıt;
    public float tamdoluyakıt;
    public float yakıtdurumuyarıda;
    public float yakıtdurumuaz;
    public float para;
    public TextLabel? yakıtmiktarıyazısı;
    public Image? yakıtsimgesi;
    public TextLabel? yakıtyazısı;
    public Vector4 yeşilrenk = new(0.3f, 0.9f, 0.35f, 1f);
    public Vector4 sarırenk = new(1f, 0.85f, 0.2f, 1f);
    public Vector4 kırmızırenk = new(1f, 0.25f, 0.2f, 1f);
    public Vector4 koyukırmızırenk = new(0.45f, 0.05f, 0.05f, 1f);
    public float geçensüre = 5f;
    public float yakıtanıpsönmezamanı = 2f;
    public Button? yakıtbittigazıkes;
    public Button? yakıtbittigerigazıkes;
    public VehicleControl? araçkontrolsınıfı { get; set; }
    public AudioSource? beepuyarısesi;
    public bool birseferçalış = true;
    /// <summary>
    /// Lets an empty tank open the shop. Closing the shop clears it, and the next burn sets it
    /// again.
    /// </summary>
    public bool markettençıkılmadı = true;
    public SceneObject? yakıtbittimarketekranı;
    public driftskor? driftskorsınıfı;
    public bool yakıtkayıtlarısil;

    readonly CachedNumberText shown = new(NumberText.Fuel);

    protected override void Start()
    {
        // Runs before the loads below so that they see the cleared state. Deleting the first-run
        // flag also makes menübilgiçekme grant the starting fuel again when the menu next starts.
        if (yakıtkayıtlarısil)
        {
            StoredSettings.DeleteKey(StoreKeys.YakıtKayıt);
            StoredSettings.DeleteKey(StoreKeys.İlkYakıt);
            StoredSettings.DeleteKey(StoreKeys.İlkOyunYakıtıVer);
        }
        yakıt = StoredSettings.GetFloat(StoreKeys.YakıtKayıt);
        tamdoluyakıt = StoredSettings.GetFloat(StoreKeys.TamDoluYakıt);
        para = StoredSettings.GetFloat(StoreKeys.Para);
    }

    protected override void Update()
    {
        yakıt = StoredSettings.GetFloat(StoreKeys.YakıtKayıt);
        para = StoredSettings.GetFloat(StoreKeys.Para);
        float dt = Time.DeltaTime;
        if (geçensüre > 0f) geçensüre -= dt;
        if (yakıtanıpsönmezamanı > 0f) yakıtanıpsönmezamanı -= dt;

        // Counting down from 5, the cast first gives 0 just after 4 s, which makes the burn
        // interval. Once a tank has been empty that long the timer stays spent, so the first frame
        // with fuel burns at once: 2 litres bought become 1.9 and the sounds resume without a
        // wait.
        if ((int)geçensüre == 0 && yakıt > 0f)
        {
            yakıt -= 0.1f;
            StoredSettings.SetFloat(StoreKeys.YakıtKayıt, yakıt);
            geçensüre = 5f;
            // Plays only when all three sources are silent, so a burn does not restart an engine
            // that is already running.
            if (araçkontrolsınıfı?.carSounds is { } s && s.IdleEngine is not null && !s.IdleEngine.IsPlaying && !s.LowEngine.IsPlaying && !s.HighEngine.IsPlaying)
            {
                s.IdleEngine.Play();
                s.LowEngine.Play();
                s.HighEngine.Play();
            }
            markettençıkılmadı = true;
        }
        // The last burn can overshoot: 0.05 litre left becomes -0.05.
        if (yakıt < 0f)
        {
            yakıt = 0f;
            StoredSettings.SetFloat(StoreKeys.YakıtKayıt, 0f);
        }
        if (yakıt <= 0f) EmptyTank();

        // One beep per drop to 2 litres or less: the flag blocks another Play until the fuel has
        // risen above 2 again.
        if (birseferçalış && yakıt <= 2f)
        {
            beepuyarısesi?.Play();
            birseferçalış = false;
        }
        else if (yakıt > 2f)
        {
            beepuyarısesi?.Stop();
            birseferçalış = true;
        }

        if (yakıtmiktarıyazısı is not null) shown.Show(yakıt, yakıtmiktarıyazısı);
        yakıtdurumuyarıda = tamdoluyakıt * 0.5f;
        yakıtdurumuaz = yakıtdurumuyarıda * 0.5f;
        if (yakıt > yakıtdurumuyarıda && yakıt <= tamdoluyakıt) Paint(yeşilrenk);
        else if (yakıt > yakıtdurumuaz && yakıt <= yakıtdurumuyarıda) Paint(sarırenk);
        else if (yakıt >= 0f && yakıt <= yakıtdurumuaz) Paint(kırmızırenk);

        // Comes after the bands because it overrides their colour. The blink lasts only while the
        // beep is playing: dark red from 2 down to 1, red below 1, then a restart at 2.
        if (beepuyarısesi is { IsPlaying: true })
        {
            int whole = (int)yakıtanıpsönmezamanı;
            if (whole >= 1) Paint(koyukırmızırenk);
            else if (whole == 0)
            {
                Paint(kırmızırenk);
                if (yakıtanıpsönmezamanı <= 0f) yakıtanıpsönmezamanı = 2f;
            }
        }
    }

    /// <summary>
    /// Called on each frame without fuel, so the throttle is zeroed again each time rather than
    /// once.
    /// </summary>
    void EmptyTank()
    {
        if (araçkontrolsınıfı is { } car)
        {
            car.accelFwd = 0f;
            car.accelBack = 0f;
            car.carSounds.IdleEngine?.Pause();
            car.carSounds.LowEngine?.Pause();
            car.carSounds.HighEngine?.Pause();
        }
        // Without the flag, a shop the player has closed would reopen on the next frame.
        if (markettençıkılmadı) yakıtbittimarketekranı?.SetActive(true);
        StoredSettings.SetFloat(StoreKeys.YakıtKayıt, yakıt);
    }

    void Paint(Vector4 c)
    {
        if (yakıtsimgesi is not null) yakıtsimgesi.Color = c;
        if (yakıtyazısı is not null) yakıtyazısı.Color = c;
    }

    public void marketekranınıkapat()
    {
        yakıtbittimarketekranı?.SetActive(false);
        markettençıkılmadı = false;
    }

    public void kırmızıyakıtsatınal()
    {
        // Spends from driftskor's live field, not from the store: that field is loaded once in
        // Start and written back on each scoring frame, so a deduction made only in the store
        // would be overwritten. With no driftskor linked the purchase is refused.
        if (driftskorsınıfı is not null && Balance.Covers(driftskorsınıfı.driftskoru, 100f))
        {
            yakıt += 2f;
            StoredSettings.SetFloat(StoreKeys.YakıtKayıt, yakıt);
            driftskorsınıfı.driftskoru -= 100f;
            StoredSettings.SetFloat(StoreKeys.DriftSkoru, driftskorsınıfı.driftskoru);
        }
        else Log.Info("yeterli miktarda ds yok");
    }

    public void sarıyakıtsatınal()
    {
        // The money is reloaded each frame, so unlike the score it can be spent from this class's
        // own copy. Prices and litres here repeat the constants in anamenümarket, so a price
        // change has to be made in both.
        if (Balance.Covers(para, 500f))
        {
            yakıt += 5f;
            StoredSettings.SetFloat(StoreKeys.YakıtKayıt, yakıt);
            para -= 500f;
            StoredSettings.SetFloat(StoreKeys.Para, para);
        }
        else Log.Info("yeterli miktarda dp yok");
    }
}
