/*
 * Lays out the garage panel and connects its controls to a garaj object, which holds the look
 * being previewed, the saved look and the total price. Controls report a choice to garaj and do
 * not restyle themselves as chosen. Instead, Build collects small refresh actions that read
 * garaj's preview back into outlines, colours and labels, and hands them over as g.göster. Calling
 * göster therefore redraws the panel's state from garaj. Build also gives garaj the open button
 * and the panel object, both inactive at first.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Garage;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>
/// The garage beside the turntable: paint swatches and a custom hue and brightness, rim designs and colours, the
/// ride height, the stripe, each with its price, and the apply button with the total. The open button takes the
/// buy button's place, which only a car not owned shows.
/// </summary>
static class GaragePanel
{
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);
    /// <summary>
    /// Swatches keep a constant outline width, so selection is shown by colour alone: the
    /// transparent one makes the ring vanish.
    /// </summary>
    static readonly Vector4 Chosen = UiTheme.Text, NotChosen = new(0, 0, 0, 0);

    /// <summary>
    /// Fills in garajbutonu, göster and garajekranı on the garaj passed in and returns that same
    /// object.
    /// </summary>
    public static garaj Build(Transform canvas, garaj g)
    {
        var open = UiFactory.Button(canvas, "garajbutonu", GameTexts.GarageOpen, UiTheme.Accent);
        open.Rect.Place(new Vector2(0.5f, 0f), new Vector2(520, 110), new Vector2(0, 130));
        open.OnClick += g.aç;
        open.SceneObject.SetActive(false);
        g.garajbutonu = open.SceneObject;

        var panel = UiFactory.Panel(canvas, "garajekranı");
        panel.Rect.Place(new Vector2(1f, 0.5f), new Vector2(660, 870), new Vector2(-24, -30));
        var p = panel.Transform;
        var title = UiFactory.Label(p, "başlık", GameTexts.GarageTitle, 44);
        title.Bold = true;
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(600, 60), new Vector2(0, -18));

        // A new control that reflects the preview must add its action here, or it will go stale
        // when göster runs.
        var refresh = new List<Action>();
        Section(p, "boya", GameTexts.GaragePaint, garaj.PaintPrice, 80);
        for (int i = 0; i < garaj.Palette.Length; i++)
        {
            // A fresh local for each pass, because the click and refresh lambdas outlive the loop
            // and would otherwise share the final i.
            int rgb = garaj.Palette[i];
            // Six swatches to a row, 100 units across and 62 down: index 7 is column 1 of row 1,
            // so it lands at x 130, y 186.
            var s = Swatch(p, $"boya{i}", rgb, new Vector2(30 + i % 6 * 100, 124 + i / 6 * 62), new Vector2(88, 54));
            s.OnClick += () => g.boyaseç(rgb);
            var img = s.GetComponent<Image>()!;
            refresh.Add(() => img.OutlineColor = g.Önizleme.Paint == rgb ? Chosen : NotChosen);
        }
        // The custom pick: a swatch showing the hue and brightness of the two sliders, chosen by moving either.
        var custom = Swatch(p, "özelrenk", 0, new Vector2(30, 250), new Vector2(88, 96));
        var customLabel = UiFactory.Label(custom.Transform, "yazı", GameTexts.GarageCustom, 22);
        customLabel.Bold = true;
        // English's "CUSTOM" is wider than the swatch: keep a margin and let it shrink.
        customLabel.ShrinkToFit = true;
        customLabel.Rect.Stretch(4, 0, 4, 0);
        var hue = LabelledSlider(p, "renktonu", GameTexts.GarageHue, 0f, 360f, 0f, 258);
        var brightness = LabelledSlider(p, "parlaklık", GameTexts.GarageBrightness, 0.15f, 1f, 0.8f, 306);
        var customImage = custom.GetComponent<Image>()!;
        // Shows the sliders' starting colour, hue 0 at brightness 0.8, without telling garaj, so
        // building the panel picks no paint.
        customImage.Color = Rgb.Color(Rgb.FromHueBrightness(hue.Value, brightness.Value));
        // Shared by both sliders and the swatch, so clicking the swatch picks the sliders' present
        // colour again without moving them. The swatch is recoloured here because the refresh
        // action touches only its outline.
        void PickCustom()
        {
            g.özelrenk(hue.Value, brightness.Value);
            customImage.Color = Rgb.Color(Rgb.FromHueBrightness(hue.Value, brightness.Value));
        }
        hue.OnValueChanged += _ => PickCustom();
        brightness.OnValueChanged += _ => PickCustom();
        custom.OnClick += PickCustom;
        // The preview stores just a colour, so custom means not found in the palette. A slider
        // colour that equals a palette entry highlights that entry instead.
        refresh.Add(() => customImage.OutlineColor = Array.IndexOf(garaj.Palette, g.Önizleme.Paint) < 0 ? Chosen : NotChosen);

        Section(p, "jant", GameTexts.GarageRims, garaj.RimPrice, 366);
        // RimNames is indexed by design number, so it needs at least RimDesigns entries.
        for (int i = 0; i < CarModels.RimDesigns; i++)
        {
            int design = i;
            var b = UiFactory.Button(p, $"jant{i}", GameTexts.RimNames[i], UiTheme.Secondary);
            b.Rect.Place(TopLeft, new Vector2(142, 56), new Vector2(30 + i * 150, -408));
            b.GetComponentInChildren<TextLabel>()!.FontSize = 26;
            b.OnClick += () => g.jantseç(design);
            var img = b.GetComponent<Image>()!;
            // Rim buttons mark the choice with their fill, unlike the swatches, which use the
            // outline.
            refresh.Add(() => img.Color = g.Önizleme.Rim == design ? UiTheme.Accent : UiTheme.Secondary);
        }
        Section(p, "jantrengi", GameTexts.GarageRimColour, garaj.RimColourPrice, 476);
        for (int i = 0; i < garaj.RimPalette.Length; i++)
        {
            int rgb = garaj.RimPalette[i];
            var s = Swatch(p, $"jantrenk{i}", rgb, new Vector2(30 + i * 75, 518), new Vector2(64, 50));
            s.OnClick += () => g.jantrenkseç(rgb);
            var img = s.GetComponent<Image>()!;
            refresh.Add(() => img.OutlineColor = g.Önizleme.RimColor == rgb ? Chosen : NotChosen);
        }

        Section(p, "yüksekliksatırı", GameTexts.GarageHeight, garaj.HeightPrice, 584);
        var height = UiFactory.Slider(p, "yükseklik", CarLook.LowestCm, CarLook.HighestCm, 0f);
        height.WholeNumbers = true;
        height.Rect.Place(TopLeft, new Vector2(420, 44), new Vector2(40, -626));
        var heightValue = UiFactory.Label(p, "yükseklikdeğeri", "", 30, TextAlignment.Right);
        heightValue.Bold = true;
        heightValue.Rect.Place(TopRight, new Vector2(150, 44), new Vector2(-30, -626));
        height.OnValueChanged += v => g.yükseklikseç(v);
        refresh.Add(() =>
        {
            // Written without notifying, so a refresh is not reported to garaj as a new height
            // chosen by the player.
            height.SetValueWithoutNotify(g.Önizleme.Height);
            heightValue.Text = GameTexts.RideHeight(g.Önizleme.Height);
        });

        Section(p, "şeritsatırı", GameTexts.GarageStripe, garaj.StripePrice, 686);
        var stripe = UiFactory.Button(p, "şerit", "", UiTheme.Secondary);
        stripe.Rect.Place(TopLeft, new Vector2(170, 50), new Vector2(250, -684));
        stripe.GetComponentInChildren<TextLabel>()!.FontSize = 26;
        // The button only asks garaj to toggle; its caption and fill follow from the preview at
        // the next refresh.
        stripe.OnClick += g.şeritdeğiştir;
        var stripeLabel = stripe.GetComponentInChildren<TextLabel>()!;
        var stripeImage = stripe.GetComponent<Image>()!;
        refresh.Add(() =>
        {
            stripeLabel.Say(g.Önizleme.Stripe ? GameTexts.GarageStripeOn : GameTexts.GarageStripeOff);
            stripeImage.Color = g.Önizleme.Stripe ? UiTheme.Accent : UiTheme.Secondary;
        });

        var close = UiFactory.Button(p, "kapatbutonu", GameTexts.GarageClose, UiTheme.Secondary);
        close.Rect.Place(new Vector2(0f, 0f), new Vector2(220, 76), new Vector2(30, 24));
        close.OnClick += g.kapat;
        var apply = UiFactory.Button(p, "uygulabutonu", GameTexts.GarageApply, UiTheme.Accent);
        apply.Rect.Place(new Vector2(1f, 0f), new Vector2(360, 76), new Vector2(-30, 24));
        apply.OnClick += g.uygula;
        var applyLabel = apply.GetComponentInChildren<TextLabel>()!;
        // Shows the current total, and lets the button be pressed only while the preview differs
        // from the saved look.
        refresh.Add(() =>
        {
            applyLabel.Text = GameTexts.GarageApplyFor(g.Fiyat);
            apply.Interactable = g.Önizleme != g.Kayıtlı;
        });
        // A refusal shows beside the panel, level with the apply button, over the floor in front of the car: the
        // top bar sits right above the panel, and the arrows and buy button are hidden while it is open.
        var spot = ToastSpot.Add(panel.Transform, 640f, below: true, priority: 1).SceneObject.GetComponent<UiRect>()!;
        // Both anchors sit on the panel's lower left corner and the pivot on the toast's own lower
        // right, so the toast extends leftwards from a point 20 units outside the panel and 50
        // above its bottom edge.
        spot.AnchorMin = spot.AnchorMax = Vector2.Zero;
        spot.Pivot = new Vector2(1f, 0f);
        spot.AnchoredPosition = new Vector2(-20, 50);

        // Runs the actions in the order they were added. They write only to their own controls, so
        // that order carries no meaning.
        g.göster = () => { foreach (var r in refresh) r(); };
        panel.SceneObject.SetActive(false);
        g.garajekranı = panel.SceneObject;
        return g;
    }

    /// <summary>
    /// Adds a heading with its price on the right. Here y is the distance down from the panel's top
    /// and is negated for the layout, so 80 is placed at -80.
    /// </summary>
    static void Section(Transform p, string name, string title, float price, float y)
    {
        var caption = UiFactory.Label(p, name + "yazısı", title, 30, TextAlignment.Left);
        caption.Color = UiTheme.TextDim;
        caption.Rect.Place(TopLeft, new Vector2(360, 44), new Vector2(30, -y));
        var cost = UiFactory.Label(p, name + "fiyatı", GameTexts.GaragePrice(price), 28, TextAlignment.Right);
        cost.Bold = true;
        cost.Color = WalletBar.Coin;
        cost.Rect.Place(TopRight, new Vector2(200, 44), new Vector2(-30, -y));
    }

    /// <summary>
    /// Makes a captionless colour button. Its position is measured down from the top left, and its
    /// outline colour is left for the refresh actions to set.
    /// </summary>
    static Button Swatch(Transform p, string name, int rgb, Vector2 at, Vector2 size)
    {
        var s = UiFactory.Button(p, name, "", Rgb.Color(rgb));
        s.Rect.Place(TopLeft, size, new Vector2(at.X, -at.Y));
        var img = s.GetComponent<Image>()!;
        img.CornerRadius = 12;
        img.OutlineWidth = 4f;
        return s;
    }

    /// <summary>
    /// Puts the caption at x 140 and the slider at 320 on the same line, leaving the left side free
    /// for the custom swatch. The caller attaches the change handlers after this returns.
    /// </summary>
    static Slider LabelledSlider(Transform p, string name, string title, float min, float max, float value, float y)
    {
        var caption = UiFactory.Label(p, name + "yazısı", title, 22, TextAlignment.Left);
        caption.Color = UiTheme.TextDim;
        caption.Rect.Place(TopLeft, new Vector2(170, 40), new Vector2(140, -y));
        var slider = UiFactory.Slider(p, name, min, max, value);
        slider.Rect.Place(TopLeft, new Vector2(310, 40), new Vector2(320, -y));
        return slider;
    }
}
