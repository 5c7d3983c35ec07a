/*
 * Checks which texts are looked up again when the engine's UiTexts gets another table: those given
 * to the factory or to Say follow it, while one assigned through Text stays.
 */
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

public class TextLookupTests
{
    [Fact]
    public void A_built_label_follows_a_change_of_table_until_a_script_writes_its_text()
    {
        using var f = new UiFixture();
        var texts = UiTexts.For(f.Engine);
        var english = new Dictionary<string, string> { ["KAPAT"] = "CLOSE", ["{0} PARA"] = "{0} MONEY" };
        var caption = UiFactory.Label(f.Root, "kapat", "KAPAT");
        var price = UiFactory.Label(f.Root, "fiyat", "");
        price.Say("{0} PARA", 500);
        var name = UiFactory.Label(f.Root, "isim", "KAPAT");
        // The characters are the same as before; the assignment alone turns the label's text from
        // a key into data.
        name.Text = "KAPAT";
        var choice = UiFactory.Dropdown(f.Root, "seçim", "KAPAT", "Başka");
        Assert.Equal(("KAPAT", "500 PARA"), (caption.Text, price.Text));

        texts.Use(k => english.GetValueOrDefault(k));
        f.Frames();
        // A written text is data (a name, a room): it stays as written; a key without an entry shows as written.
        Assert.Equal(("CLOSE", "500 MONEY", "KAPAT", "CLOSE"), (caption.Text, price.Text, name.Text, choice.Caption));
        choice.Value = 1;
        Assert.Equal("Başka", choice.Caption);

        // No frame runs after this change, so reading Text must already give the keys back, with
        // 500 still filled in.
        texts.Use(_ => null);
        Assert.Equal(("KAPAT", "500 PARA"), (caption.Text, price.Text));
    }
}
