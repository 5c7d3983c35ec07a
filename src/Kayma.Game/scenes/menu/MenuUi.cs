/*
 * Provides the building blocks the menu panels share: a modal dialog, an offer card and a top-bar
 * chip. Each method creates its objects under a given parent, places them with fixed offsets and
 * returns the pieces a caller still needs to fill or connect. Child names matter here, since other
 * code finds some of them by name.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>Small layout helpers shared by the menu's bars and panels.</summary>
static class MenuUi
{
    /// <summary>
    /// Shared anchor points in fractions of the parent, with y running upwards, so 1 is the top
    /// edge.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Center = new(0.5f, 0.5f);

    /// <summary>A full-screen dimmer that holds a centred panel; presses outside the panel stop at the dimmer.</summary>
    public static (SceneObject Root, Image Panel) Modal(Transform canvas, string name, Vector2 size, string title, float dim = 0.72f, float titleSize = 46f)
    {
        var dimmer = UiFactory.Image(canvas, name, new Vector4(0.01f, 0.02f, 0.05f, dim));
        dimmer.BlocksPointer = true;
        dimmer.Rect.Stretch();
        var panel = UiFactory.Panel(dimmer.Transform, "panel");
        panel.Rect.Place(Center, size);
        // The score board looks this label up by the name "başlık" to change its title, so the
        // name must stay.
        var heading = UiFactory.Label(panel.Transform, "başlık", title, titleSize);
        heading.Bold = true;
        heading.Rect.Place(Top, new Vector2(size.X - 80, 80), new Vector2(0, -28));
        var stripe = UiFactory.Image(panel.Transform, "çizgi", UiTheme.Accent, 3);
        stripe.Rect.Place(Top, new Vector2(120, 6), new Vector2(0, -112));
        // The dimmer is the root and the panel its child, so switching the root off hides both. It
        // is returned active, and callers that want it closed at first deactivate it.
        return (dimmer.SceneObject, panel);
    }

    /// <summary>An offer card: a button with an icon, a big amount, an optional unit line, and its price along the bottom.</summary>
    public static Button Card(Transform panel, string name, float x, Vector4 outline, Platform.Render.Texture icon, Vector4 iconColor,
        string amount, Vector4 amountColor, string? unit, string price, Vector4 priceColor, Action press, object? priceAmount = null, object? amountValue = null)
    {
        // The price is the button's own caption, restyled below and moved to the bottom edge; the
        // amount and unit are separate labels.
        var card = UiFactory.Button(panel, name, price, UiTheme.PanelLight);
        card.Rect.Place(Center, new Vector2(330, 330), new Vector2(x, -10));
        card.GetComponent<Image>()!.OutlineColor = outline;
        // Must be fetched before the amount and unit labels exist, so that the search can only
        // find the price.
        var caption = card.GetComponentInChildren<TextLabel>()!;
        caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 50), new Vector2(0, 26));
        caption.FontSize = 30;
        caption.Color = priceColor;
        // A price's words follow the language; its amount fills them.
        if (priceAmount is not null) caption.Say(price, priceAmount);
        var line = UiFactory.Image(card.Transform, "ayraç", UiTheme.Secondary);
        line.Rect.Place(new Vector2(0.5f, 0f), new Vector2(260, 3), new Vector2(0, 86));
        var image = UiFactory.Image(card.Transform, "simge", iconColor);
        image.Texture = icon;
        image.Rect.Place(Center, new Vector2(96, 96), new Vector2(0, 92));
        var big = UiFactory.Label(card.Transform, "miktar", amount, 58);
        big.Bold = true;
        big.Color = amountColor;
        // With a unit line the amount moves up from -10 to 8 to make room for the unit at -48.
        big.Rect.Place(Center, new Vector2(300, 70), new Vector2(0, unit is null ? -10 : 8));
        // Without a value the amount text stays exactly as given; with one, it is treated as a
        // pattern such as "+{0}".
        if (amountValue is not null) big.Say(amount, amountValue);
        if (unit is not null)
        {
            var u = UiFactory.Label(card.Transform, "birim", unit, 26);
            u.Color = UiTheme.TextDim;
            u.Rect.Place(Center, new Vector2(300, 36), new Vector2(0, -48));
        }
        card.OnClick += press;
        return card;
    }

    /// <summary>A rounded chip in the top bar with an icon and a value label.</summary>
    public static (Image Chip, Image Icon, TextLabel Value) Chip(Transform parent, string name, Vector2 anchorOffset, float width, Platform.Render.Texture icon, Vector4 iconColor)
    {
        // The radius of 38 is half the height of 76, which makes the ends fully round.
        var chip = UiFactory.Image(parent, name, UiTheme.Field, 38);
        chip.Rect.Place(new Vector2(1f, 0.5f), new Vector2(width, 76), anchorOffset);
        var img = UiFactory.Image(chip.Transform, "simge", iconColor);
        img.Texture = icon;
        img.Rect.Place(new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(16, 0));
        var value = UiFactory.Label(chip.Transform, "değer", "0", 40, TextAlignment.Left);
        value.Bold = true;
        // The icon takes up 16 to 72 from the left, so an inset of 86 leaves 14 units before the
        // number.
        value.Rect.Stretch(86, 0, 20, 0);
        Progress.CachedNumberText.FitBalance(value);
        return (chip, img, value);
    }
}
