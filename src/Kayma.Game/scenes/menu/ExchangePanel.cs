using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The drift exchange: three tiers as cards, each a button, and a close button.</summary>
static class ExchangePanel
{
    static readonly (string Name, int Cost, int Gain)[] Tiers =
    [
        ("birincidönüşümbutonu", 50, 150),
        ("ikincidönüşümbutonu", 250, 1000),
        ("üçüncüdönüşümbutonu", 500, 2500),
    ];

    public static SceneObject Build(Transform canvas, menübilgiçekme wallet)
    {
        var (root, panel) = MenuUi.Modal(canvas, "dönüşümekranı", new Vector2(1180, 700), "DRIFT PUANINI PARAYA ÇEVİR");
        var hint = UiFactory.Label(panel.Transform, "açıklama", "Sürerken kazandığın drift puanını paraya çevir.", 30);
        hint.Color = UiTheme.TextDim;
        hint.Rect.Place(MenuUi.Top, new Vector2(1000, 50), new Vector2(0, -140));

        Action[] presses = [wallet.driftveparaçevirme_birincidönüşüm, wallet.driftveparaçevirme_ikincidönüşüm, wallet.driftveparaçevirme_üçüncüdönüşüm];
        for (int i = 0; i < Tiers.Length; i++)
        {
            var (name, cost, gain) = Tiers[i];
            var card = UiFactory.Button(panel.Transform, name, "", UiTheme.PanelLight);
            card.Rect.Place(MenuUi.Center, new Vector2(330, 330), new Vector2((i - 1) * 360, -10));
            var image = card.GetComponent<Image>()!;
            image.OutlineColor = UiTheme.Accent with { W = 0.35f + 0.2f * i };
            var caption = card.GetComponentInChildren<TextLabel>()!;
            caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 50), new Vector2(0, 26));
            caption.Text = $"{cost} DRIFT PUANI";
            var line = UiFactory.Image(card.Transform, "ayraç", UiTheme.Secondary);
            line.Rect.Place(new Vector2(0.5f, 0f), new Vector2(260, 3), new Vector2(0, 86));
            caption.Color = WalletBar.DriftBlue;
            var coin = UiFactory.Image(card.Transform, "simge", WalletBar.Coin);
            coin.Texture = IconTextures.Coin;
            coin.Rect.Place(MenuUi.Center, new Vector2(96, 96), new Vector2(0, 92));
            var amount = UiFactory.Label(card.Transform, "kazanç", $"+{gain:#,0}", 58);
            amount.Bold = true;
            amount.Color = WalletBar.Coin;
            amount.Rect.Place(MenuUi.Center, new Vector2(300, 70), new Vector2(0, 8));
            var unit = UiFactory.Label(card.Transform, "birim", "PARA", 26);
            unit.Color = UiTheme.TextDim;
            unit.Rect.Place(MenuUi.Center, new Vector2(300, 36), new Vector2(0, -48));
            card.OnClick += presses[i];
        }

        var close = UiFactory.Button(panel.Transform, "kapatbutonu", "KAPAT", UiTheme.Secondary);
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 70));
        close.OnClick += wallet.dönüşümekranınıkapat;
        root.SetActive(false);
        return root;
    }
}
