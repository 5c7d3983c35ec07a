/*
 * Builds the hidden dialog where drift score is turned into money, with one card per tier. The
 * cards only show the figures from Tiers and forward a press to the matching wallet method, which
 * receives no amounts. Opening is left to whoever holds the returned root, and closing goes
 * through the wallet.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The drift exchange: three tiers as cards, each a button, and a close button.</summary>
static class ExchangePanel
{
    /// <summary>
    /// Display figures only: the wallet methods take no arguments, so a changed cost or gain here
    /// alters the card's text and not the exchange.
    /// </summary>
    static readonly (string Name, int Cost, int Gain)[] Tiers =
    [
        ("birincidönüşümbutonu", 50, 150),
        ("ikincidönüşümbutonu", 250, 1000),
        ("üçüncüdönüşümbutonu", 500, 2500),
    ];

    /// <summary>A price in drift score: {0} the amount.</summary>
    public const string PriceInDrift = "{0} DRIFT PUANI";

    public static SceneObject Build(Transform canvas, menübilgiçekme wallet)
    {
        var (root, panel) = MenuUi.Modal(canvas, "dönüşümekranı", new Vector2(1180, 700), "DRIFT PUANINI PARAYA ÇEVİR");
        ToastSpot.BelowPanel(panel.Transform);
        var hint = UiFactory.Label(panel.Transform, "açıklama", "Sürerken kazandığın drift puanını paraya çevir.", 30);
        hint.Color = UiTheme.TextDim;
        hint.Rect.Place(MenuUi.Top, new Vector2(1000, 50), new Vector2(0, -140));

        // Matched to Tiers by index, so both lists must keep the same order and length.
        Action[] presses = [wallet.driftveparaçevirme_birincidönüşüm, wallet.driftveparaçevirme_ikincidönüşüm, wallet.driftveparaçevirme_üçüncüdönüşüm];
        for (int i = 0; i < Tiers.Length; i++)
        {
            var (name, cost, gain) = Tiers[i];
            // Index 1 sits in the centre, which puts the cards at -360, 0 and 360, with outline
            // opacity rising from 0.35 through 0.55 to 0.75.
            MenuUi.Card(panel.Transform, name, (i - 1) * 360, UiTheme.Accent with { W = 0.35f + 0.2f * i }, IconTextures.Coin, WalletBar.Coin,
                "+{0}", WalletBar.Coin, "PARA", PriceInDrift, WalletBar.DriftBlue, presses[i], cost, new NumberText.MoneyAmount(gain));
        }

        var close = UiFactory.Button(panel.Transform, "kapatbutonu", "KAPAT", UiTheme.Secondary);
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 70));
        close.OnClick += wallet.dönüşümekranınıkapat;
        root.SetActive(false);
        return root;
    }
}
