using System.Numerics;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Ads;

/// <summary>What a click on the banner opens, "AdBannerScreen": a card about the promotion; a click anywhere,
/// Enter, Esc, A or B ("AdBannerScreen/Back") goes back to the game.</summary>
sealed class AdBannerScreenView : AdView
{
    readonly Image card;
    readonly TextLabel title, line;
    readonly AdCar car;

    public AdBannerScreenView(Engine.Engine engine, HouseAdProvider house) : base(engine, "AdBannerScreen", AdViews.OverlayOrder)
    {
        var back = UiFactory.Node(Root, "Back").Stretch();
        back.SceneObject.AddComponent(new Image { Color = new(0, 0, 0, 0.78f) });
        var button = back.SceneObject.AddComponent(new Button { Navigable = false, Colors = new ControlColors { Hover = Vector4.One } });
        button.Shortcuts.AddRange([Key.Enter, Key.KpEnter, Key.GamepadA, Key.Escape, Key.GamepadB]);
        button.OnClick += house.DismissBannerScreen;
        card = UiFactory.Image(back.Transform, "Card", Vector4.One, 36);
        card.Rect.Place(new(0.5f, 0.5f), new(1100, 640));
        card.DropShadow = true;
        title = AdUi.Label(card.Transform, "Title", "", 96, TextAlignment.Center, new(0.05f, 0.7f), new(0.95f, 0.92f), bold: true);
        line = AdUi.Label(card.Transform, "Line", "", 44, TextAlignment.Center, new(0.05f, 0.56f), new(0.95f, 0.68f));
        car = new AdCar(card.Transform, "Car", 380, Vector4.One);
        car.Place(new(0.5f, 0.34f), Vector2.Zero);
        AdUi.Label(card.Transform, "Hint", "click, Enter or Esc to go back", 30, TextAlignment.Center, new(0.05f, 0.04f), new(0.95f, 0.12f))
            .Color = UiTheme.TextDim;
    }

    public void Show(HouseBanner banner)
    {
        var c = banner.Creative;
        card.Color = c.Background with { W = 1f };
        title.Color = c.Accent;
        // The house ads' words are texts of the game's lookup, shown in the language in use.
        title.Say(c.Title);
        line.Say(c.Line);
        car.Paint(c.Accent);
    }
}
