/*
 * Runs the garage inside the real menu and follows a look from preview to payment to storage.
 * `Menu` starts a menu on a prepared store and `Open` goes through the showroom into the garage.
 * Choices change only the preview on the turntable; `uygula` takes the money and stores the look,
 * while closing or leaving puts the stored look back. Tests therefore compare three places: the
 * garage's preview, the car on the turntable and the store.
 */
using System.Numerics;
using Kayma.Game.Garage;
using Kayma.Game.Scenes;
using Kayma.Game.Tests.Maps;
using Kayma.Game.Tests.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Store;

namespace Kayma.Game.Tests.Garage;

/// <summary>The showroom's garage on the real menu: choices on the turntable, paid when applied, kept across a restart.</summary>
public class GarageTests
{
    const int Red = 0xD0201C, Gold = 0xD4AF37;

    static MenuFixture Menu(float money, Action<Store>? more = null, Store? store = null) => new(s =>
    {
        s.SetInt("ilkoyunparasıver", 1);
        s.SetString("oyuncuismi", "Ayla");
        s.SetFloat("para", money);
        // Runs after the defaults, so a test can add keys or overwrite these.
        more?.Invoke(s);
    }, store);

    /// <summary>
    /// The showroom must be open first, with a frame in between. The final check matters because
    /// `aç` does nothing, without an error, when the garage cannot open.
    /// </summary>
    static garaj Open(MenuFixture m)
    {
        m.Menu.arabalarbutonu();
        m.Frames(1);
        var g = m.Find<garaj>();
        g.aç();
        m.Frames(1);
        Assert.True(g.Açık);
        return g;
    }

    /// <summary>
    /// Looked up by tag on each call, because stepping through the list puts another car on the
    /// turntable.
    /// </summary>
    static araçgörünümü Turntable(MenuFixture m) => m.Engine.FindWithTag("araç")!.GetComponentInChildren<araçgörünümü>()!;
    static Vector4 BodyColour(SceneObject car) => car.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.SceneObject.Name == "body").Material.Color;

    /// <summary>
    /// Money equal to the price is enough. For "all", paint and rim make 500 + 800 = 1300, so the
    /// rim colour and stripe account for the other 1000; the height is free.
    /// </summary>
    [Theory]
    // item, money, price, paid
    [InlineData("paint", 600f, 500f, true)]
    [InlineData("paint", 500f, 500f, true)]
    [InlineData("paint", 499.9f, 500f, false)]
    [InlineData("rim", 900f, 800f, true)]
    [InlineData("rim", 800f, 800f, true)]
    [InlineData("rim", 799.9f, 800f, false)]
    [InlineData("all", 2300f, 2300f, true)]
    [InlineData("all", 2299.9f, 2300f, false)]
    [InlineData("height", 0f, 0f, true)]
    public void A_change_is_paid_only_when_applied_and_refused_with_the_reason_when_the_money_does_not_cover_it(string item, float money, float price, bool paid)
    {
        using var m = Menu(money);
        var g = Open(m);
        // Kept before any choice is made, as the look that must still be in the store after a
        // refusal.
        var factory = g.Kayıtlı;
        if (item is "paint" or "all") g.boyaseç(Red);
        if (item is "rim" or "all") g.jantseç(2);
        if (item is "all") { g.jantrenkseç(Gold); g.şeritdeğiştir(); }
        if (item is "height" or "all") g.yükseklikseç(-3f);
        var chosen = g.Önizleme;
        // Shown at once on the turntable, and nothing paid for looking.
        Assert.Equal(chosen, Turntable(m).Görünüm);
        Assert.Equal(price, g.Fiyat);
        Assert.Equal(money, m.Store.GetFloat("para"));

        g.uygula();
        m.Frames(1);
        Assert.Equal(paid ? money - price : money, m.Store.GetFloat("para"), 3);
        // Reads the look back from the store rather than from the garage, so it shows what was
        // really saved.
        Assert.Equal(paid ? chosen : factory, CarLook.Load(0));
        Assert.Equal(paid ? null : GameTexts.NotEnoughMoney(price), Toast.Current!.Showing);
        // A refused change stays on the turntable to be changed or closed.
        Assert.Equal(chosen, Turntable(m).Görünüm);
        // The price is what separates the preview from the stored look: nothing after a payment,
        // the full sum after a refusal.
        Assert.Equal(paid ? 0f : price, g.Fiyat);
    }

    [Fact]
    public void Closing_without_applying_puts_the_stored_look_back_and_the_garage_offers_only_owned_cars()
    {
        using var m = Menu(5000f, s => s.SetInt("araç2.renk", Gold));
        var g = Open(m);
        g.boyaseç(Red);
        g.yükseklikseç(2f);
        var car = m.Engine.FindWithTag("araç")!;
        Assert.Equal(Rgb.Color(Red), BodyColour(car));
        g.kapat();
        Assert.Equal(CarLook.Factory(0), Turntable(m).Görünüm);
        Assert.Equal(5000f, m.Store.GetFloat("para"));
        // Looking must leave no trace: closing may not even write the factory look into the store.
        Assert.False(m.Store.HasKey("araç0.renk"));

        // The old car is not owned: the buy button shows and the garage cannot open on it.
        var garageButton = m.Object("Canvas/garajbutonu");
        m.Frames(1);
        Assert.True(garageButton.ActiveSelf);
        m.List.sonrakiaraç();
        m.Frames(1);
        Assert.False(garageButton.ActiveSelf);
        Assert.True(m.Object("Canvas/satınalbutonu").ActiveSelf);
        // The call is made directly, past the hidden button, so the garage itself has to refuse a
        // car that is not owned.
        g.aç();
        Assert.False(g.Açık);
        // An unowned car stands in its stored look all the same.
        m.List.sonrakiaraç();
        m.Frames(1);
        // Two steps from car 0 lead to car 2, whose colour was put into the store at the start.
        Assert.Equal(Rgb.Color(Gold), BodyColour(m.Engine.FindWithTag("araç")!));
    }

    [Fact]
    public void Esc_closes_the_garage_before_the_showroom_and_leaving_the_showroom_closes_it_unapplied()
    {
        using var m = Menu(5000f);
        var g = Open(m);
        // The button for the next car is hidden while the garage is open, so the car cannot change
        // under an unapplied choice.
        Assert.False(m.Object("Canvas/birsonrakibuton").ActiveSelf);
        g.boyaseç(Red);
        m.Input.KeyPress(Kayma.Platform.Input.Key.Escape);
        m.Frames(2);
        Assert.False(g.Açık);
        // One press of Escape closes one level only: the garage goes and the showroom stays.
        Assert.True(m.Menu.InShowroom);
        Assert.True(m.Object("Canvas/birsonrakibuton").ActiveSelf);
        Assert.Equal(CarLook.Factory(0), Turntable(m).Görünüm);

        g.aç();
        g.boyaseç(Red);
        m.Menu.geriçıkbutonu();
        m.Frames(2);
        Assert.False(g.Açık);
        Assert.Equal(CarLook.Factory(0), Turntable(m).Görünüm);
        // Here the button must stay hidden although the garage has closed, because the showroom
        // has been left as well.
        Assert.False(m.Object("Canvas/birsonrakibuton").ActiveSelf);
        Assert.Equal(5000f, m.Store.GetFloat("para"));
    }

    [Fact]
    public void The_keys_move_in_the_garage_once_it_opens_and_come_back_to_its_button_when_it_closes()
    {
        using var m = Menu(5000f);
        var g = Open(m);
        var ui = (Kayma.Platform.Ui.UiSystem)m.Engine.Ui!;
        Assert.True(ui.Focused!.Transform.IsChildOf(m.Object("Canvas/garajekranı").Transform), ui.Focused.SceneObject.Name);
        // Tab stays among the panel's choices rather than jumping to the top bar.
        m.Input.KeyPress(Kayma.Platform.Input.Key.Tab);
        m.Frames(2);
        Assert.True(ui.Focused!.Transform.IsChildOf(m.Object("Canvas/garajekranı").Transform), ui.Focused.SceneObject.Name);
        m.Input.KeyPress(Kayma.Platform.Input.Key.Escape);
        m.Frames(2);
        // Focus returns to the button that opens the garage, so the keyboard user goes on from
        // there.
        Assert.Equal("garajbutonu", ui.Focused?.SceneObject.Name);
    }

    [Fact]
    public void The_look_survives_a_restart_on_the_turntable_and_on_the_driven_car()
    {
        // A fresh folder name for each run keeps stores left by other runs out of this one.
        var dir = Path.Combine(Path.GetTempPath(), "kayma-garage-" + Guid.NewGuid().ToString("N"));
        try
        {
            CarLook applied;
            using (var store = Store.Open(dir))
            {
                // Declared inside the store's block, so the menu is disposed before the store is
                // closed.
                using var m = Menu(5000f, store: store);
                var g = Open(m);
                g.özelrenk(200f, 0.6f);
                g.jantseç(3);
                g.jantrenkseç(Gold);
                g.yükseklikseç(-4f);
                g.şeritdeğiştir();
                // Taken before applying; both the turntable and the driven car are compared with
                // it after the restart.
                applied = g.Önizleme;
                g.uygula();
                m.Frames(1);
            }
            // The first store is closed by now, so this one can only know what was written to the
            // folder.
            using (var store = Store.Open(dir))
            {
                // The menu is disposed after this one check, before the driving scene starts on
                // the same store.
                using (var m = new MenuFixture(store: store))
                    Assert.Equal(applied, Turntable(m).Görünüm);
                using var rig = new MapRig(car: 0, backing: store);
                var car = rig.Car!.SceneObject;
                var look = car.GetComponent<araçgörünümü>()!;
                Assert.Equal(applied, look.Görünüm);
                Assert.Equal(Rgb.Color(applied.Paint), BodyColour(car));
                // The stripe and the rim are checked on the car's own objects, since an equal look
                // alone would not show that it had been applied to them.
                Assert.True(car.Transform.Find("şerit")!.SceneObject.ActiveSelf);
                Assert.Equal("wheel rim 3", car.Transform.Find("frontLeft")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Name);
            }
        }
        finally
        {
            // Runs after a failed check too, and after both stores have been closed by their
            // `using` blocks.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
