/*
 * Builds the menu's top bar and connects it to the wallet component, which receives the name,
 * money, drift and fuel labels and the fuel icon so that it can fill them in. The exchange button
 * opens its screen through the wallet. The name button gets no click handler here: it goes back in
 * Parts, with the name group and the exchange button, for the caller to connect.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The bar across the top of the menu: the logo, the player's name and the three balances.</summary>
static class WalletBar
{
    public static readonly Vector4 Coin = UiTheme.Rgb(0xffc83d), DriftBlue = UiTheme.Rgb(0x5cc8ff);

    public sealed record Parts(SceneObject NameGroup, Button ChangeName, Button OpenExchange);

    public static Parts Build(Transform canvas, menübilgiçekme wallet)
    {
        var bar = UiFactory.Image(canvas, "üstbar", UiTheme.Rgb(0x0b0f1a, 0.82f));
        // Anchored to both top corners, so a width of 0 means the full width of the canvas, and
        // the pivot at the top makes the 112 hang downward.
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.Size = new Vector2(0, 112);
        bar.Rect.AnchoredPosition = Vector2.Zero;
        bar.BlocksPointer = true;
        var glow = UiFactory.Image(bar.Transform, "kenar", UiTheme.Accent with { W = 0.9f });
        glow.Rect.AnchorMin = Vector2.Zero;
        glow.Rect.AnchorMax = new Vector2(1, 0);
        // The pivot at its top, on the bar's bottom edge, puts this 4 high line just under the
        // bar.
        glow.Rect.Pivot = new Vector2(0.5f, 1);
        glow.Rect.Size = new Vector2(0, 4);

        var logo = UiFactory.Label(bar.Transform, "logo", "KAYMA", 66, TextAlignment.Left);
        logo.Bold = true;
        logo.Color = UiTheme.Accent;
        logo.ShadowColor = new Vector4(0, 0, 0, 0.6f);
        logo.Rect.Place(new Vector2(0, 0.5f), new Vector2(300, 90), new Vector2(48, 0));

        // The player's name, with the button that opens the name entry again.
        var nameGroup = UiFactory.Node(bar.Transform, "kullanıcıismi");
        nameGroup.Place(new Vector2(0, 0.5f), new Vector2(540, 76), new Vector2(370, 0));
        var nameChip = UiFactory.Image(nameGroup.Transform, "isimkutusu", UiTheme.Field, 38);
        // The right inset of 170 keeps the chip clear of the change button, leaving it 540 - 170 =
        // 370 wide.
        nameChip.Rect.Stretch(0, 0, 170, 0);
        var person = UiFactory.Image(nameChip.Transform, "simge", UiTheme.TextDim);
        person.Texture = IconTextures.Person;
        person.Rect.Place(new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(20, 0));
        var name = UiFactory.Label(nameChip.Transform, "oyuncuismiyazısı", "OYUNCU", 36, TextAlignment.Left);
        name.Rect.Stretch(80, 0, 20, 0);
        // After the insets of 80 and 20 the name has 270 of the chip's 370, so a longer one is
        // shrunk.
        name.ShrinkToFit = true;
        var change = UiFactory.Button(nameGroup.Transform, "isimdeğiştirbutonu", "DEĞİŞTİR", UiTheme.Secondary);
        change.Rect.Place(new Vector2(1, 0.5f), new Vector2(156, 64), new Vector2(-78, 0));
        change.GetComponentInChildren<TextLabel>()!.FontSize = 26;

        // The chips are packed from the right with gaps of 25: 40 + 240 + 25 = 305, then 305 + 300
        // + 25 = 630. Widening one means moving those to its left.
        var (_, fuelIcon, fuel) = MenuUi.Chip(bar.Transform, "yakıt", new Vector2(-40, 0), 240, IconTextures.Fuel, wallet.yeşilrenk);
        var (_, _, money) = MenuUi.Chip(bar.Transform, "para", new Vector2(-305, 0), 300, IconTextures.Coin, Coin);
        // The value stops short of the exchange button at the chip's right end (64 wide, 40 in): a long score ran under it.
        var (driftChip, _, drift) = MenuUi.Chip(bar.Transform, "drift", new Vector2(-630, 0), 370, IconTextures.Drift, DriftBlue);
        drift.Rect.Stretch(86, 0, 112, 0);
        var plus = UiFactory.Button(driftChip.Transform, "dönüşümbutonu", "+", UiTheme.Accent);
        plus.Rect.Place(new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-40, 0));
        plus.GetComponent<Image>()!.CornerRadius = 32;
        plus.Shortcuts.Add(Key.X);

        wallet.oyuncuismiyazısı = name;
        wallet.parayazısı = money;
        wallet.driftskoryazısı = drift;
        wallet.yakıtyazısı = fuel;
        wallet.yakıtsimgesi = fuelIcon;
        plus.OnClick += wallet.dönüşümekranınıaç;
        return new Parts(nameGroup.SceneObject, change, plus);
    }
}
