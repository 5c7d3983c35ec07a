/*
 * Builds the hidden fuel market dialog with three fuel offers, each passing its press to a method
 * of the market object. Litres and prices for red and yellow come from that object's own
 * constants, so the cards follow them. The dialog is stored on the market as well as returned.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The fuel market: red fuel for drift score, yellow fuel for money, green fuel not on sale yet.</summary>
static class MarketPanel
{
    public static SceneObject Build(Transform canvas, anamenümarket market)
    {
        var (root, panel) = MenuUi.Modal(canvas, "marketekranı", new Vector2(1180, 700), "YAKIT MARKETİ");
        ToastSpot.BelowPanel(panel.Transform);
        var hint = UiFactory.Label(panel.Transform, "açıklama", "Depon boşalınca araba durur. Yakıtı buradan alabilirsin.", 30);
        hint.Color = UiTheme.TextDim;
        hint.Rect.Place(MenuUi.Top, new Vector2(1000, 50), new Vector2(0, -140));

        // The price goes in as text rounded to a whole number, and Card puts it into the {0} of
        // the drift price.
        Offer(panel.Transform, "kırmızıyakıtbutonu", -360, UiTheme.Rgb(0xff4d4d), $"+{anamenümarket.RedLitres:0} L", ExchangePanel.PriceInDrift, market.kırmızıyakıtsatınal, $"{anamenümarket.RedPrice:0}");
        Offer(panel.Transform, "sarıyakıtbutonu", 0, UiTheme.Rgb(0xffc83d), $"+{anamenümarket.YellowLitres:0} L", "{0} PARA", market.sarıyakıtsatınal, new NumberText.MoneyAmount(anamenümarket.YellowPrice));
        var green = Offer(panel.Transform, "yeşilyakıtbutonu", 360, UiTheme.Rgb(0x4cd964), "YAKINDA", "SATIŞTA DEĞİL", market.yeşilyakıtsatınal);
        // Its handler is attached like the others, so this switch alone is what makes the card
        // unpressable.
        green.Interactable = false;

        var close = UiFactory.Button(panel.Transform, "kapatbutonu", "KAPAT", UiTheme.Secondary);
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 70));
        close.OnClick += market.marketekranınıkapat;
        market.marketekranı = root;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Uses one colour for outline, icon and amount, and passes no unit, so Card sets the amount
    /// slightly lower.
    /// </summary>
    static Button Offer(Transform panel, string name, float x, Vector4 color, string amount, string price, Action buy, object? priceAmount = null) =>
        MenuUi.Card(panel, name, x, color with { W = 0.6f }, IconTextures.Fuel, color, amount, color, null, price, UiTheme.Text, buy, priceAmount);
}
