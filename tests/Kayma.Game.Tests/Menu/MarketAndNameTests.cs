/*
 * Covers two ways the menu changes the save: buying fuel, and entering or changing the player's
 * name. Each test seeds the store before the scene loads, acts through typed keys, a UI field or a
 * direct method call, and then reads the store back. The name tests also check the panel, its OK
 * button and its warning text, which have to agree with what was stored.
 */
using Kayma.Platform.Input;
using Kayma.Game.Menu;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Menu;

public class MarketAndNameTests
{
    /// <summary>
    /// Red takes 100 drift score for 2 fuel, yellow takes 500 money for 5, and green changes
    /// nothing. The price itself is enough and only the price is taken: 1200 money and 9 fuel
    /// become 700 and 14. A refused purchase leaves the three values alone.
    /// </summary>
    [Theory]
    // offer, drift, money, fuel before → drift, money, fuel after, log line
    [InlineData("red", 100f, 0f, 10f, 0f, 0f, 12f, null)]
    [InlineData("red", 99.9f, 0f, 10f, 99.9f, 0f, 10f, "yeterli miktarda ds yok")]
    [InlineData("yellow", 0f, 500f, 10f, 0f, 0f, 15f, null)]
    [InlineData("yellow", 0f, 499f, 10f, 0f, 499f, 10f, "yeterli miktarda dp yok")]
    [InlineData("yellow", 0f, 1200f, 9f, 0f, 700f, 14f, null)]
    [InlineData("green", 500f, 500f, 1f, 500f, 500f, 1f, null)]
    public void Fuel_is_sold_for_drift_score_or_money(string offer, float drift, float money, float fuel, float driftAfter, float moneyAfter, float fuelAfter, string? log)
    {
        using var m = new MenuFixture(s =>
        {
            // With both flags at 1 the first-run gifts are not handed out, so the seeded balances
            // survive the menu's start.
            s.SetInt("ilkoyunparasıver", 1); s.SetInt("ilkoyunyakıtıver", 1);
            s.SetFloat("driftskoru", drift); s.SetFloat("para", money); s.SetFloat("yakıtkayıt", fuel);
        });
        Action buy = offer switch { "red" => m.Market.kırmızıyakıtsatınal, "yellow" => m.Market.sarıyakıtsatınal, _ => m.Market.yeşilyakıtsatınal };
        buy();
        Assert.Equal((driftAfter, moneyAfter, fuelAfter), (m.Store.GetFloat("driftskoru"), m.Store.GetFloat("para"), m.Store.GetFloat("yakıtkayıt")));
        if (log is not null) Assert.True(m.Game.LogLines.Contains(log));
    }

    [Fact]
    public void A_name_typed_as_the_panel_shows_goes_into_its_field_at_the_first_start_and_after_change()
    {
        using var m = new MenuFixture();
        var panel = m.Object("Canvas/oyuncuismigirişekranı");
        Assert.True(panel.ActiveSelf);
        // No click comes first: the field must already have the focus when the panel appears.
        m.Input.Type("Ece");
        m.Frames(1);
        m.Input.KeyPress(Key.Enter);
        m.Frames(2);
        Assert.Equal(("Ece", false), (m.Store.GetString("oyuncuismi"), panel.ActiveSelf));

        m.Menu.oyuncuismideğiştirayarı();
        m.Frames(1);
        // The field opens with the stored name and the typed letter is appended, giving "Ece" +
        // "n".
        m.Input.Type("n");
        m.Frames(1);
        Assert.Equal("Ecen", m.Store.GetString("oyuncuismi"));
    }

    [Fact]
    public void A_stored_name_fills_the_field_and_clearing_it_disables_ok_and_stores_empty()
    {
        using var m = new MenuFixture(s => s.SetString("oyuncuismi", "Çağla"));
        var field = m.Object("Canvas/oyuncuismigirişekranı/panel/isimgirişi").GetComponent<InputField>()!;
        var ok = m.Object("Canvas/oyuncuismigirişekranı/panel/tamambutonu").GetComponent<Button>()!;
        Assert.False(m.Object("Canvas/oyuncuismigirişekranı").ActiveSelf);
        m.Menu.oyuncuismideğiştirayarı();
        m.Frames(1);
        Assert.Equal("Çağla", field.Text);
        Assert.True(ok.Interactable);
        // Changing the text is enough to write the store; OK is not pressed.
        field.Text = "";
        Assert.False(ok.Interactable);
        // The key has to exist, which tells a stored empty name from one that was removed.
        Assert.True(m.Store.HasKey("oyuncuismi"));
        Assert.Equal("", m.Store.GetString("oyuncuismi"));
    }

    /// <summary>
    /// The third name has 21 letters, one more than the 20 allowed, and the fourth holds a control
    /// character. A null expectation means the earlier name "eski" must remain.
    /// </summary>
    [Theory]
    [InlineData("  Ali  ", "Ali", true)]
    [InlineData("Ayşe Nur", "Ayşe Nur", true)]
    [InlineData("abcdefghijklmnopqrstu", null, false)]
    [InlineData("kötü\u0007ad", null, false)]
    public void Names_are_trimmed_and_bounded_with_a_word_in_the_panel(string typed, string? stored, bool accepted)
    {
        using var m = new MenuFixture(s => s.SetString("oyuncuismi", "eski"));
        var entry = m.Find<oyuncuismigiriş>();
        entry.yenioyuncuismikaydet(typed);
        Assert.Equal(stored ?? "eski", m.Store.GetString("oyuncuismi"));
        Assert.Equal(accepted, entry.tamamçıkbuton!.Interactable);
        Assert.Equal(accepted, entry.uyarıyazısı!.Text.Length == 0);
    }
}
