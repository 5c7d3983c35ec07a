/*
 * Checks how cars are priced, bought and put in use in the menu's showroom. Each test seeds a
 * store through WithMoney, steps the list with sonrakiaraç or öncekiaraç, and runs a frame after
 * each step before reading the scene's objects or the store. The list starts at car 0, so the
 * number of forward steps is the car's index; cars 1 and 2 cost 15345 and 36450.
 */
using System.Numerics;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Menu;

public class ShowroomTests
{
    /// <summary>
    /// The extra seeding runs last, so a test can add keys or override the two set here before the
    /// menu starts.
    /// </summary>
    static MenuFixture WithMoney(float money, Action<Kayma.Platform.Store.Store>? more = null) => new(s =>
    {
        s.SetInt("ilkoyunparasıver", 1);
        s.SetFloat("para", money);
        more?.Invoke(s);
    });

    /// <summary>
    /// Holding exactly the price is enough: 15345 buys car 1 and leaves 0, while 15344.9 leaves the
    /// wallet, the ownership key and the car in use unchanged.
    /// </summary>
    [Theory]
    // car, money, can buy
    [InlineData(1, 15345f, true)]
    [InlineData(1, 15344.9f, false)]
    [InlineData(2, 36450f, true)]
    [InlineData(2, 36000f, false)]
    public void A_car_is_bought_only_with_enough_money(int car, float money, bool bought)
    {
        using var m = WithMoney(money);
        for (int i = 0; i < car; i++) { m.List.sonrakiaraç(); m.Frames(1); }
        var padlock = m.Object("Canvas/satınalbutonu/satınalbutonukilitli").GetComponent<Image>()!;
        Assert.Equal(bought ? m.List.kilitaçıkrenk : m.List.kilitkapalırenk, padlock.Color);
        Assert.Equal(car == 1 ? "15.345" : "36.450", m.Object("Canvas/satınalbutonu/araçfiyatyazısı").GetComponent<TextLabel>()!.Text);

        // No frame runs after this call, so the store and the buy button must already have changed
        // when it returns.
        m.List.satınal();
        float price = car == 1 ? 15345f : 36450f;
        Assert.Equal(bought ? money - price : money, m.Store.GetFloat("para"));
        Assert.Equal(bought ? 1 : 0, m.Store.GetInt($"araç{car}satınalındı"));
        Assert.Equal(bought ? car : 0, m.Store.GetInt("aracıkullan"));
        Assert.Equal(!bought, m.Object("Canvas/satınalbutonu").ActiveSelf);
    }

    [Fact]
    public void Prices_and_the_wallet_write_money_alike_in_each_language_and_follow_a_change_of_it()
    {
        // 14655 is 690 short of car 1's price, so both purchases are refused and the wallet keeps
        // its amount; only the separator and the wording differ between the languages.
        using var m = WithMoney(14655f);
        m.List.sonrakiaraç();
        m.Frames(1);
        string Text(string path) => m.Object("Canvas/" + path).GetComponent<TextLabel>()!.Text;
        (string, string, string) Shown() => (Text("üstbar/para/değer"), Text("satınalbutonu/araçfiyatyazısı"),
            Text("dönüşümekranı/panel/üçüncüdönüşümbutonu/miktar"));
        Assert.Equal(("14.655", "15.345", "+2.500"), Shown());
        m.List.satınal();
        Assert.Equal("YETERLİ PARAN YOK: 15.345 GEREKLİ", Kayma.Game.Scenes.Toast.Current!.Showing);

        Kayma.Game.Progress.PlayerSettings.Language = "en";
        m.Frames(1);
        Assert.Equal(("14,655", "15,345", "+2,500"), Shown());
        m.List.satınal();
        Assert.Equal("NOT ENOUGH MONEY: 15,345 NEEDED", Kayma.Game.Scenes.Toast.Current!.Showing);
    }

    [Fact]
    public void Stepping_onto_an_owned_car_makes_it_the_car_in_use()
    {
        using var m = WithMoney(0f, s => s.SetInt("araç1satınalındı", 1));
        m.List.sonrakiaraç(); m.Frames(1);
        Assert.Equal(1, m.Store.GetInt("aracıkullan"));
        Assert.False(m.Object("Canvas/satınalbutonu").ActiveSelf);
        // Car 2 is not owned, so stepping onto it shows the buy button and leaves car 1 as the one
        // in use.
        m.List.sonrakiaraç(); m.Frames(1);
        Assert.Equal(1, m.Store.GetInt("aracıkullan"));
        Assert.True(m.Object("Canvas/satınalbutonu").ActiveSelf);
        m.List.öncekiaraç(); m.Frames(1);
        Assert.Equal(1, m.Store.GetInt("aracıkullan"));
        Assert.Equal("eski araba", m.CarOnSpot);
    }

    [Fact]
    public void The_ends_of_the_list_keep_the_car_and_previous_on_the_first_car_writes_it_in_use()
    {
        using var m = WithMoney(0f, s => s.SetInt("aracıkullan", 0));
        m.List.öncekiaraç(); m.Frames(1);
        Assert.Equal("polis arabası", m.CarOnSpot);
        Assert.True(m.Store.HasKey("aracıkullan"));
        Assert.Equal(0, m.Store.GetInt("seçilenaraç"));
        // The second step reaches car 2, the last; the third and fourth must change nothing. The
        // single tagged object shows that stepping replaces the car on the spot and doesn't pile
        // cars up.
        for (int i = 0; i < 4; i++) { m.List.sonrakiaraç(); m.Frames(1); }
        Assert.Equal(2, m.Store.GetInt("seçilenaraç"));
        Assert.Single(m.Engine.FindAllWithTag("araç"));
    }

    [Fact]
    public void The_lock_colour_does_not_follow_the_money_until_the_next_step()
    {
        using var m = WithMoney(100f);
        m.List.sonrakiaraç(); m.Frames(1);
        // 20000 would cover car 1's 15345, but the padlock was coloured during the step, when the
        // wallet held 100.
        m.Store.SetFloat("para", 20000f);
        m.Frames(2);
        var padlock = m.Object("Canvas/satınalbutonu/satınalbutonukilitli").GetComponent<Image>()!;
        Assert.Equal(m.List.kilitkapalırenk, padlock.Color);
    }
}
