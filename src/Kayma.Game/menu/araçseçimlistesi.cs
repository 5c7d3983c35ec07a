/*
 * Steps through the showroom's cars: previous and next destroy the car on the spot, store the new
 * index, place that template and refresh the buy button. The store is the source of truth, since
 * Update copies the chosen car, the purchase flags and the money into fields on each frame, so a
 * change made to a field alone is soon overwritten. Stepping onto an owned car also makes it the
 * car in use, while one not yet owned becomes that only through satınal. The menu controller
 * shares the static Owned and Yerleştir.
 */
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Menu;

/// <summary>
/// The showroom: one car on the spot, previous and next through the car templates, the price and the buy
/// button of a car not yet owned, and the car in use.
/// </summary>
public sealed class araçseçimlistesi : Script
{
    public const string CarTag = "araç";
    /// <summary>
    /// Indexed by car, in the same order as araçlar. A further car needs more than a row here,
    /// because satınal, the button refresh and Owned name the indices 1 and 2 outright.
    /// </summary>
    static readonly (float Price, string Key)[] Prices =
    [
        (0f, ""),
        (15345f, StoreKeys.Araç1SatınAlındı),
        (36450f, StoreKeys.Araç2SatınAlındı),
    ];

    araçdöndürme? araçdöndürmesınıfı;
    public List<string> araçlar = [];
    public Transform? araçsahnedekikonumu;
    int seçilenaraç;
    int aracıkullan;
    public TextLabel? araçfiyatyazısı;
    public SceneObject? satınalbutonu;
    public Image? satınalbutonukilitli;
    public Vector4 kilitaçıkrenk = new(0.3f, 0.9f, 0.4f, 1f);
    public Vector4 kilitkapalırenk = new(0.9f, 0.25f, 0.2f, 1f);
    int araç1satınalındı;
    int araç2satınalındı;
    float para;

    protected override void OnCreate()
    {
        seçilenaraç = StoredSettings.GetInt(StoreKeys.AracıKullan);
        // Found before the placement below, which hands it the car to circle; done the other way
        // round, the camera would get no target.
        araçdöndürmesınıfı = Camera.Main?.GetComponent<araçdöndürme>();
        Yerleştir(seçilenaraç);
    }

    protected override void Start() => para = StoredSettings.GetFloat(StoreKeys.Para);

    protected override void Update()
    {
        seçilenaraç = StoredSettings.GetInt(StoreKeys.SeçilenAraç);
        araç1satınalındı = StoredSettings.GetInt(StoreKeys.Araç1SatınAlındı);
        araç2satınalındı = StoredSettings.GetInt(StoreKeys.Araç2SatınAlındı);
        para = StoredSettings.GetFloat(StoreKeys.Para);
    }

    public void öncekiaraç()
    {
        // There is no wrap-around: at car 0 nothing moves, though the button is still refreshed.
        if (seçilenaraç >= 1)
        {
            // The old car is looked up by tag while it is still the one on the spot; after the
            // placement the lookup could return the new one.
            SceneObject.Destroy(SceneObject.FindWithTag(CarTag));
            seçilenaraç--;
            // Update reads this key back, so a step that was not stored would be undone on the
            // next frame.
            StoredSettings.SetInt(StoreKeys.SeçilenAraç, seçilenaraç);
            Yerleştir(seçilenaraç);
        }
        SatınAlButonunuYenile();
    }

    public void sonrakiaraç()
    {
        if (seçilenaraç < araçlar.Count - 1)
        {
            SceneObject.Destroy(SceneObject.FindWithTag(CarTag));
            seçilenaraç++;
            StoredSettings.SetInt(StoreKeys.SeçilenAraç, seçilenaraç);
            Yerleştir(seçilenaraç);
        }
        SatınAlButonunuYenile();
    }

    public void satınal()
    {
        float price;
        if (seçilenaraç == 1 && Balance.Covers(para, Prices[1].Price))
        {
            araç1satınalındı = 1;
            StoredSettings.SetInt(StoreKeys.Araç1SatınAlındı, 1);
            price = Prices[1].Price;
        }
        else if (seçilenaraç == 2 && Balance.Covers(para, Prices[2].Price))
        {
            araç2satınalındı = 1;
            StoredSettings.SetInt(StoreKeys.Araç2SatınAlındı, 1);
            price = Prices[2].Price;
        }
        else
        {
            // Cars 1 and 2 get here only when the money falls short; any other index has nothing
            // to buy and leaves silently.
            if (seçilenaraç is 1 or 2) Scenes.Toast.Show(GameTexts.NotEnoughMoney(Prices[seçilenaraç].Price));
            return;
        }
        // Reached only after a covered purchase, so one place takes the price, hides the button
        // and puts the bought car in use.
        para = Balance.After(para, price);
        StoredSettings.SetFloat(StoreKeys.Para, para);
        satınalbutonu?.SetActive(false);
        aracıkullan = seçilenaraç;
        StoredSettings.SetInt(StoreKeys.AracıKullan, aracıkullan);
    }

    void SatınAlButonunuYenile()
    {
        if (seçilenaraç == 0)
        {
            satınalbutonu?.SetActive(false);
            aracıkullan = 0;
            StoredSettings.SetInt(StoreKeys.AracıKullan, 0);
            return;
        }
        // Only these two have a purchase flag, so any other index leaves the button as it is.
        if (seçilenaraç is not (1 or 2)) return;
        bool owned = (seçilenaraç == 1 ? araç1satınalındı : araç2satınalındı) != 0;
        if (owned)
        {
            satınalbutonu?.SetActive(false);
            aracıkullan = seçilenaraç;
            StoredSettings.SetInt(StoreKeys.AracıKullan, aracıkullan);
            return;
        }
        // The car in use is left alone here, so leaving the showroom can go back to it.
        satınalbutonu?.SetActive(true);
        // Written as the wallet writes money, and again after a change of language.
        araçfiyatyazısı?.Say("{0}", new NumberText.MoneyAmount(Prices[seçilenaraç].Price));
        // The same test as in satınal, so the colour tells beforehand whether a press will buy.
        if (satınalbutonukilitli is not null)
            satınalbutonukilitli.Color = Balance.Covers(para, Prices[seçilenaraç].Price) ? kilitaçıkrenk : kilitkapalırenk;
    }

    /// <summary>True for a car the player may drive: the police car always, the others once bought.</summary>
    public static bool Owned(int index) => index == 0 || index is 1 or 2 && StoredSettings.GetInt(Prices[index].Key) != 0;

    void Yerleştir(int index) => Yerleştir(Engine, araçlar, index, araçsahnedekikonumu, araçdöndürmesınıfı);

    /// <summary>Places the car template at an index on the spot, in its stored look, and makes it the orbit camera's target.</summary>
    public static void Yerleştir(Engine engine, IReadOnlyList<string> templates, int index, Transform? spot, araçdöndürme? orbit)
    {
        // With no spot or an index without a template nothing is placed, although the callers have
        // already destroyed the old car.
        if (spot is null || index < 0 || index >= templates.Count) return;
        var car = engine.Instantiate(templates[index], spot.Position, Quaternion.Identity);
        if (car is null) return;
        car.GetComponentInChildren<Garage.araçgörünümü>()?.Uygula(Garage.CarLook.Load(index));
        car.Transform.Rotation = spot.Rotation;
        // The orbit camera skips its positioning when its target is no longer alive, so each newly
        // placed car has to be handed over.
        if (orbit is not null) orbit.hedefetrafındadön = car.Transform;
    }
}
