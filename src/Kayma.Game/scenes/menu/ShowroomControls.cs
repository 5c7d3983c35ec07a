/*
 * Lays out the showroom's buttons and connects them: back goes to the menu's handler, the arrows
 * and buy go to the car list. The list must exist first, since Build reads its lock colour and
 * then hands it the price label, the buy button and the padlock to update later. Parts gives the
 * caller the same buttons.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The showroom view: back, previous and next, and the buy button with the lock and the price.</summary>
static class ShowroomControls
{
    public sealed record Parts(Button Back, Button Previous, Button Next, SceneObject Buy);

    public static Parts Build(Transform canvas, menükontrol menu, araçseçimlistesi list)
    {
        var back = UiFactory.Button(canvas, "geriçık", "GERİ", UiTheme.Secondary);
        back.Rect.Place(new Vector2(0f, 1f), new Vector2(220, 88), new Vector2(40, -150));
        back.OnClick += menu.geriçıkbutonu;

        var previous = Arrow(canvas, "biröncekibuton", "<", new Vector2(0f, 0.5f), 60);
        previous.OnClick += list.öncekiaraç;
        previous.Shortcuts.Add(Key.Q);
        previous.Shortcuts.Add(Key.GamepadLeftShoulder);
        var next = Arrow(canvas, "birsonrakibuton", ">", new Vector2(1f, 0.5f), -60);
        next.OnClick += list.sonrakiaraç;
        next.Shortcuts.Add(Key.E);
        next.Shortcuts.Add(Key.GamepadRightShoulder);

        var buy = UiFactory.Button(canvas, "satınalbutonu", "SATIN AL", UiTheme.Accent);
        buy.Rect.Place(new Vector2(0.5f, 0f), new Vector2(520, 130), new Vector2(0, 120));
        // Caption and price share one button 130 high: the insets leave the caption 60 and the
        // price 64. Both start 120 in, clear of the padlock, which ends at 30 + 76 = 106.
        var caption = buy.GetComponentInChildren<TextLabel>()!;
        caption.Rect.Stretch(120, 60, 24, 10);
        caption.FontSize = 34;
        var price = UiFactory.Label(buy.Transform, "araçfiyatyazısı", "", 50, TextAlignment.Center);
        price.Bold = true;
        price.Rect.Stretch(120, 10, 24, 56);
        var padlock = UiFactory.Image(buy.Transform, "satınalbutonukilitli", list.kilitkapalırenk);
        padlock.Texture = IconTextures.Lock;
        padlock.Rect.Place(new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(30, 0));
        buy.OnClick += list.satınal;
        // Right over the button that was refused, under the car's name.
        ToastSpot.Add(buy.Transform, 1000f, below: false);
        // Price and padlock are children of the button, so this hides them with it. The list gets
        // the object below and can show it.
        buy.SceneObject.SetActive(false);

        list.araçfiyatyazısı = price;
        list.satınalbutonu = buy.SceneObject;
        list.satınalbutonukilitli = padlock;
        return new Parts(back, previous, next, buy.SceneObject);
    }

    static Button Arrow(Transform canvas, string name, string glyph, Vector2 anchor, float x)
    {
        // The sign of x follows the anchor: positive moves in from the left edge, negative from
        // the right. A corner radius of 65, half of 130, makes the square a circle.
        var b = UiFactory.Button(canvas, name, glyph, UiTheme.Panel);
        b.Rect.Place(anchor, new Vector2(130, 130), new Vector2(x, 0));
        b.GetComponent<Image>()!.CornerRadius = 65;
        b.GetComponentInChildren<TextLabel>()!.FontSize = 72;
        return b;
    }
}
