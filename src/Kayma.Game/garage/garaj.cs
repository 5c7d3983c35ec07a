using Kayma.Game.Assets;
using Kayma.Game.Menu;
using Kayma.Game.Progress;
using Kayma.Game.Scenes;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Garage;

/// <summary>
/// The showroom's garage for an owned car: paint, rims, ride height and stripe. Every choice shows on the turntable
/// at once; "UYGULA" pays for what changed against the stored look and keeps it, refused with the reason when the
/// money does not cover it. Closing the garage puts the stored look back on the car.
/// </summary>
public sealed class garaj : Script
{
    public const float PaintPrice = 500f, RimPrice = 800f, RimColourPrice = 500f, StripePrice = 500f, HeightPrice = 0f;

    public static readonly int[] Palette =
    [
        0xF2F2F2, 0xA8ADB4, 0x1A1B1F, 0xD0201C, 0xFF7A1A, 0xF5C518,
        0x4CBB3F, 0x1F5C3A, 0x18A3B8, 0x1F4FD8, 0x6A2FB8, 0xE2559A,
    ];
    public static readonly int[] RimPalette = [CarModels.FactoryRimColor, 0x2A2B2E, 0x55585E, 0xD4AF37, 0xF2F2F2, 0xD0201C, 0x1F4FD8, 0xFF7A1A];

    public menükontrol? menü;
    public SceneObject? garajekranı;
    public SceneObject? garajbutonu;
    /// <summary>The showroom's arrows: hidden while the garage is open, so the car on the turntable stays the one edited.</summary>
    public SceneObject[] okbutonları = [];
    /// <summary>Called after every change, so the panel shows the choices and the price.</summary>
    public Action? göster;

    int araç;
    CarLook kayıtlı, önizleme;

    public bool Açık => garajekranı is { ActiveSelf: true };
    public int Araç => araç;
    public CarLook Kayıtlı => kayıtlı;
    public CarLook Önizleme => önizleme;

    /// <summary>What applying the choices would cost: each item that differs from the stored look, at its price.</summary>
    public float Fiyat => Price(kayıtlı, önizleme);

    public static float Price(CarLook from, CarLook to) =>
        (from.Paint != to.Paint ? PaintPrice : 0f)
        + (from.Rim != to.Rim ? RimPrice : 0f)
        + (from.RimColor != to.RimColor ? RimColourPrice : 0f)
        + (from.Stripe != to.Stripe ? StripePrice : 0f)
        + (from.Height != to.Height ? HeightPrice : 0f);

    protected override void Update()
    {
        bool showroom = menü?.InShowroom == true;
        // Leaving the showroom another way (its back button) closes the garage unapplied.
        if (Açık && (!showroom || StoredSettings.GetInt(StoreKeys.SeçilenAraç) != araç)) kapat();
        bool offer = showroom && !Açık && araçseçimlistesi.Owned(StoredSettings.GetInt(StoreKeys.SeçilenAraç));
        if (garajbutonu is not null && garajbutonu.ActiveSelf != offer) garajbutonu.SetActive(offer);
    }

    public void aç()
    {
        araç = StoredSettings.GetInt(StoreKeys.SeçilenAraç);
        if (!araçseçimlistesi.Owned(araç)) return;
        kayıtlı = önizleme = CarLook.Load(araç);
        garajekranı?.SetActive(true);
        garajbutonu?.SetActive(false);
        foreach (var o in okbutonları) o.SetActive(false);
        Önizle();
        // The keys and the pad start in the panel, not at the top bar's first button.
        FocusOn(garajekranı?.Transform.Find("boya0")?.SceneObject);
    }

    void FocusOn(SceneObject? target)
    {
        if (Engine.Ui is UiSystem ui && target?.GetComponent<UiControl>() is { } control) ui.Focus(control);
    }

    public void kapat()
    {
        if (!Açık) return;
        önizleme = kayıtlı;
        Önizle();
        garajekranı?.SetActive(false);
        if (menü?.InShowroom != true) return;
        foreach (var o in okbutonları) o.SetActive(true);
        // Back on the button that opened it, which shows again at once rather than on the next frame.
        garajbutonu?.SetActive(true);
        FocusOn(garajbutonu);
    }

    public void uygula()
    {
        if (önizleme == kayıtlı) return;
        float price = Fiyat;
        float para = StoredSettings.GetFloat(StoreKeys.Para);
        // A free change (the ride height) goes through whatever the balance reads.
        if (price > 0f && !Balance.Covers(para, price))
        {
            Toast.Show(GameTexts.NotEnoughMoney(price));
            return;
        }
        if (price > 0f) StoredSettings.SetFloat(StoreKeys.Para, Balance.After(para, price));
        önizleme.Save(araç);
        kayıtlı = önizleme;
        göster?.Invoke();
    }

    public void boyaseç(int rgb) => Seç(önizleme with { Paint = rgb });
    public void özelrenk(float hue, float brightness) => boyaseç(Rgb.FromHueBrightness(hue, brightness));
    public void jantseç(int design) => Seç(önizleme with { Rim = design });
    public void jantrenkseç(int rgb) => Seç(önizleme with { RimColor = rgb });
    public void yükseklikseç(float cm) => Seç(önizleme with { Height = MathF.Round(cm) + 0f });   // + 0: no "-0" from a step just under zero
    public void şeritdeğiştir() => Seç(önizleme with { Stripe = !önizleme.Stripe });

    void Seç(CarLook look)
    {
        if (!Açık || !look.Valid) return;
        önizleme = look;
        Önizle();
    }

    void Önizle()
    {
        TurntableLook()?.Uygula(önizleme);
        göster?.Invoke();
    }

    araçgörünümü? TurntableLook() =>
        SceneObject.FindWithTag(araçseçimlistesi.CarTag) is { IsDestroying: false } car ? car.GetComponentInChildren<araçgörünümü>() : null;
}
