/*
 * Checks the menu's money, drift and fuel labels, its fuel icon, its name panel and its drift
 * exchange against a small scene in a headless engine. The nested Wallet seeds the store, builds
 * the scene with a menübilgiçekme wired to labels and panels, and runs one frame, during which
 * first-run grants have already been made. A test then writes a store key, runs another frame so
 * the component picks up the change, and reads the label, the icon colour or the store. The store
 * is thus both the input and, for grants and exchanges, the result.
 */
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Progress;

public class WalletTests
{
    sealed class Wallet : IDisposable
    {
        public readonly GameFixture Game;
        /// <summary>
        /// The null! fields are filled inside the scene's build callback, which has run by the time
        /// the constructor returns.
        /// </summary>
        public menübilgiçekme W = null!;
        public TextLabel Money = null!, Drift = null!, Fuel = null!, Name = null!;
        public Image Icon = null!;
        public SceneObject NamePanel = null!, Exchange = null!;

        /// <summary>
        /// The client is registered and `before` fills the store ahead of Load, so the component
        /// finds both on its first frame. Passing an existing store simulates a later start of the
        /// game with the same saved values.
        /// </summary>
        public Wallet(Action<Kayma.Platform.Store.Store>? before = null, Kayma.Platform.Store.Store? store = null, MultiplayerClient? client = null)
        {
            Game = new GameFixture(store);
            if (client is not null) Game.Engine.AddService(client);
            before?.Invoke(Game.Store);
            Game.Load("menü", _ =>
            {
                TextLabel Label(string n) => new SceneObject(n).AddComponent<TextLabel>();
                Money = Label("para"); Drift = Label("drift"); Fuel = Label("yakıt");
                Name = Label("isim"); Name.Text = "scene text";
                Icon = new SceneObject("simge").AddComponent<Image>();
                NamePanel = new SceneObject("isim paneli");
                Exchange = new SceneObject("dönüşüm");
                Exchange.SetActive(false);
                W = new SceneObject("cüzdan").AddComponent<menübilgiçekme>();
                W.parayazısı = Money; W.driftskoryazısı = Drift; W.yakıtyazısı = Fuel; W.oyuncuismiyazısı = Name;
                W.yakıtsimgesi = Icon; W.oyuncuismigirişekranı = NamePanel; W.dönüşümekranı = Exchange;
            });
            Game.Frames(1);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void First_run_grants_money_fuel_and_quality_once_and_opens_the_name_panel()
    {
        using var w = new Wallet();
        var s = w.Game.Store;
        Assert.Equal(1000f, s.GetFloat("para"));
        Assert.Equal(10f, s.GetFloat("yakıtkayıt"));
        Assert.Equal(10f, s.GetFloat("tamdoluyakıt"));
        Assert.Equal(1, s.GetInt("kaliteayarıkaydet"));
        Assert.Equal([1, 1, 1], new[] { s.GetInt("ilkaliteayarıver"), s.GetInt("ilkoyunparasıver"), s.GetInt("ilkoyunyakıtıver") });
        Assert.True(w.Game.LogLines.Contains("ilkaliteayarıver1"));
        // With no "dil" stored, the dot in 1.000 is the Turkish thousands separator, while in 0.0
        // and 10.0L it is a decimal point.
        Assert.Equal(("1.000", "0.0", "10.0L"), (w.Money.Text, w.Drift.Text, w.Fuel.Text));
        Assert.True(w.NamePanel.ActiveSelf);
        // No name is stored yet, so the text the scene gave the label must be left alone.
        Assert.Equal("scene text", w.Name.Text);

        // A later start grants nothing again.
        s.SetFloat("para", 3f);
        s.DeleteKey("ilkoyunyakıtıver");
        // Both wallets share one store. They are disposed in reverse order, which matters because
        // each fixture puts back the culture it found: the second restores the invariant one, then
        // the first restores the machine's.
        using var again = new Wallet(store: s);
        Assert.Equal(3f, s.GetFloat("para"));
        // Only the grant whose marker was deleted is made again.
        Assert.Equal(10f, s.GetFloat("yakıtkayıt"));
    }

    [Fact]
    public void A_stored_name_closes_the_panel_and_is_shown()
    {
        using var client = new MultiplayerClient(new ServiceSettings());
        // The name is stored before the scene loads, and from there it must reach both the label
        // and the multiplayer client. The client is declared first, so it outlives the engine that
        // uses it.
        using var w = new Wallet(s => s.SetString("oyuncuismi", "Ayşe Gök"), client: client);
        Assert.False(w.NamePanel.ActiveSelf);
        Assert.Equal("Ayşe Gök", w.Name.Text);
        Assert.Equal("Ayşe Gök", client.NickName);
    }

    [Theory]
    // tier, drift before, drift after, money gain
    [InlineData(1, 50f, 0f, 150f)]
    [InlineData(1, 49.9f, 49.9f, 0f)]
    [InlineData(1, 120f, 70f, 150f)]
    [InlineData(2, 250f, 0f, 1000f)]
    [InlineData(2, 249f, 249f, 0f)]
    [InlineData(3, 500f, 0f, 2500f)]
    [InlineData(3, 1200f, 700f, 2500f)]
    // Compared at the decimal shown: 499.99 shows "500.0" and pays; 499.94 shows "499.9" and does not.
    [InlineData(3, 499.99f, 0f, 2500f)]
    [InlineData(3, 499.94f, 499.94f, 0f)]
    public void Exchange_tiers_take_drift_score_for_money_only_when_it_suffices(int tier, float drift, float driftAfter, float gain)
    {
        using var w = new Wallet();
        w.Game.Store.SetFloat("driftskoru", drift);
        w.Game.Frames(1);
        Action press = tier switch { 1 => w.W.driftveparaçevirme_birincidönüşüm, 2 => w.W.driftveparaçevirme_ikincidönüşüm, _ => w.W.driftveparaçevirme_üçüncüdönüşüm };
        press();
        // What is left never drops below zero in these rows: 499.99 pays for the 500 tier and
        // leaves exactly 0, not -0.01.
        Assert.Equal(driftAfter, w.Game.Store.GetFloat("driftskoru"));
        // The 1000 is the first-run grant, already in the store when the exchange adds its gain.
        Assert.Equal(1000f + gain, w.Game.Store.GetFloat("para"));
    }

    [Fact]
    public void The_exchange_panel_opens_and_closes()
    {
        using var w = new Wallet();
        w.W.dönüşümekranınıaç();
        Assert.True(w.Exchange.ActiveSelf);
        w.W.dönüşümekranınıkapat();
        Assert.False(w.Exchange.ActiveSelf);
    }

    [Fact]
    public void A_number_label_keeps_its_string_while_the_shown_text_stays_the_same()
    {
        // No fixture is used here, so the test sets the invariant culture itself and must restore
        // it for the tests that follow on this thread.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            var drift = new CachedNumberText(NumberText.OneDecimal);
            var first = drift.For(12.31f);
            Assert.Equal("12.3", first);
            // Same compares references: 12.31 and 12.34 both show as 12.3, so the second call must
            // hand back the first string without making a new one. 12.38 rounds to 12.4 and needs
            // a new string.
            Assert.Same(first, drift.For(12.34f));
            Assert.Equal("12.4", drift.For(12.38f));
            Assert.Equal("7.5L", new CachedNumberText(NumberText.Fuel).For(7.5f));
            var label = new Kayma.Platform.Ui.TextLabel();
            new CachedNumberText(NumberText.Fuel).Show(7.5f, label);
            Assert.Equal("7.5L", label.Text);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    // Separators of the language, whatever the machine's culture (the fixture's is the invariant one).
    [Theory]
    [InlineData("tr", 9.5f, "9,5")]
    [InlineData("en", 9.5f, "9.5")]
    [InlineData("tr", 0f, "0")]
    [InlineData("tr", 10f, "10")]
    [InlineData("tr", 1000f, "1.000")]
    [InlineData("en", 1000f, "1,000")]
    [InlineData("tr", 1234567f, "1.234.567")]
    [InlineData("en", 1234567f, "1,234,567")]
    [InlineData("en", 15.6f, "16")]
    public void Money_shows_plain_below_ten_and_grouped_from_ten(string language, float money, string text)
    {
        using var w = new Wallet(s => s.SetString("dil", language));
        // Written after construction, because the first-run grant has by then left its own 1000 in
        // this key. From ten up the amount is rounded to a whole number, so 15.6 shows as 16,
        // while 9.5 keeps its decimal.
        w.Game.Store.SetFloat("para", money);
        w.Game.Frames(1);
        Assert.Equal(text, w.Money.Text);
    }

    /// <summary>
    /// Values sit on either side of each bound for a 10 litre tank: above 5 is green, above 2.5 up
    /// to 5 is yellow, and 2.5 itself is already red. Zero is left out because an empty tank
    /// blinks.
    /// </summary>
    public static TheoryData<float, string> FuelColours => new()
    {
        { 10f, "green" }, { 5.01f, "green" }, { 5f, "yellow" }, { 2.6f, "yellow" }, { 2.5f, "red" }, { 0.5f, "red" },
    };

    [Theory]
    [MemberData(nameof(FuelColours))]
    public void The_fuel_icon_is_coloured_by_how_full_the_tank_is(float litres, string colour)
    {
        using var w = new Wallet();
        w.Game.Store.SetFloat("yakıtkayıt", litres);
        w.Game.Frames(1);
        var expected = colour switch { "green" => w.W.yeşilrenk, "yellow" => w.W.sarırenk, _ => w.W.kırmızırenk };
        Assert.Equal(expected, w.Icon.Color);
    }

    [Fact]
    public void More_fuel_than_the_tank_holds_keeps_the_last_colour()
    {
        using var w = new Wallet();
        // Three litres first turn the icon yellow. Twelve is beyond the 10 litre tank and falls in
        // no colour range, so yellow stays while the label still follows the store.
        w.Game.Store.SetFloat("yakıtkayıt", 3f);
        w.Game.Frames(1);
        w.Game.Store.SetFloat("yakıtkayıt", 12f);
        w.Game.Frames(3);
        Assert.Equal(w.W.sarırenk, w.Icon.Color);
        Assert.Equal("12.0L", w.Fuel.Text);
    }

    [Fact]
    public void An_empty_tank_blinks_dark_red_and_red_every_second()
    {
        using var w = new Wallet();
        w.Game.Store.SetFloat("yakıtkayıt", 0f);
        var phases = new List<Vector4>();
        // Five seconds at 60 frames each. Sampling at i = 15, 45, 75 and so on gives ten samples,
        // two per second, all a quarter second away from the nearest whole or half second, so a
        // frame of drift cannot change the result.
        for (int i = 0; i < 5 * 60; i++)
        {
            w.Game.Frames(1);
            if (i % 30 == 15) phases.Add(w.Icon.Color);
        }
        var dark = w.W.koyukırmızırenk;
        var red = w.W.kırmızırenk;
        // half-second samples: dark, dark, red, red, dark, dark, ...
        Assert.Equal(new[] { dark, dark, red, red, dark, dark, red, red, dark, dark }, phases);
    }
}
