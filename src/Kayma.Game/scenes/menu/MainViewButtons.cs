/*
 * Builds the buttons of the menu's main view in three groups: a centred bottom row, two video
 * rewards on the left, and the fuel market with the score board on the right. Big and Side make
 * the two button styles, and Row works out the centres for the bottom row. The groups' root
 * objects come back in Parts so that a caller can show or hide each one whole.
 */
using System.Numerics;
using Kayma.Game.Ads;
using Kayma.Game.Assets;
using Kayma.Game.Menu;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The main view: the bottom menu, the watch-video buttons on the left and the market button on the right.</summary>
static class MainViewButtons
{
    /// <summary>
    /// Online and Board carry no click handler from here, so the holder of this record has to
    /// attach one. Play already has its handler.
    /// </summary>
    public sealed record Parts(SceneObject BottomMenu, SceneObject WatchVideo, SceneObject MarketButton, Button Play, Button Online, Button Board);

    public static Parts Build(Transform canvas, menükontrol menu, anamenümarket market, ödüllüreklam videos)
    {
        var bottom = UiFactory.Node(canvas, "altmenü");
        bottom.Place(new Vector2(0.5f, 0f), new Vector2(1500, 130), new Vector2(0, 120));
        // The start is half the row's full width: 440 + 360 + 360 + 260 plus three gaps of 24 is
        // 1492, and half of that is 746. Changing a width or adding a button means working this
        // out again to stay centred.
        var row = new Row(-746f);
        var play = Big(bottom.Transform, "tekoyuncubutonu", "TEK OYUNCU", row.Next(440), 440, UiTheme.Accent);
        play.OnClick += menu.tekoyunculubutonfonksiyonu;
        var online = Big(bottom.Transform, "çokoyuncubutonu", "ÇEVRİM İÇİ", row.Next(360), 360, UiTheme.Rgb(0x2d7ff9));
        var garage = Big(bottom.Transform, "arabalarbutonu", "GARAJ", row.Next(360), 360, UiTheme.Secondary);
        garage.OnClick += menu.arabalarbutonu;
        var settings = Big(bottom.Transform, "ayarlarbutonu", "AYARLAR", row.Next(260), 260, UiTheme.Secondary);
        settings.OnClick += menu.ayarlarbutonu;

        var watch = UiFactory.Node(canvas, "reklamizlebutonu");
        watch.Place(new Vector2(0f, 0.5f), new Vector2(340, 260), new Vector2(40, 20));
        var money = Side(watch.Transform, "reklamizleparabutonu", "+250 PARA", GameTexts.WatchVideo, 65, IconTextures.Play, WalletBar.Coin);
        var fuel = Side(watch.Transform, "reklamizleyakıtbutonu", "+10 L YAKIT", GameTexts.WatchVideo, -65, IconTextures.Play, UiTheme.Rgb(0x4cd964));
        // The two buttons get no handler here; they are passed on with the video object for
        // binding.
        AdSceneParts.BindWatchButtons(videos, money, fuel);
        watch.SceneObject.AddComponent(new VideoReadiness { lines = [Subtitle(money), Subtitle(fuel)] });

        var marketButton = UiFactory.Node(canvas, "marketbutonu");
        marketButton.Place(new Vector2(1f, 0.5f), new Vector2(340, 130), new Vector2(-40, 20));
        var open = Side(marketButton.Transform, "marketaçbutonu", "YAKIT MARKETİ", "YAKIT AL", 0, IconTextures.Fuel, UiTheme.Rgb(0xffc83d));
        open.OnClick += market.marketekranınıaç;
        // The board under the market, on the market button's object so the showroom hides it with it.
        var board = Side(marketButton.Transform, "skortablosubutonu", GameTexts.BoardTitle, GameTexts.BoardButtonLine, -140, IconTextures.Drift, UiTheme.Accent);
        return new Parts(bottom.SceneObject, watch.SceneObject, marketButton.SceneObject, play, online, board);
    }

    /// <summary>
    /// Relies on Side naming its second label "alt"; a button made another way has no such child
    /// and would throw here.
    /// </summary>
    static TextLabel Subtitle(Button b) => b.Transform.Find("alt")!.SceneObject.GetComponent<TextLabel>()!;

    /// <summary>Lays buttons left to right with a gap; gives each one's centre.</summary>
    sealed class Row(float left, float gap = 24f)
    {
        /// <summary>
        /// The left edge of the next button, moved on by each call, so Next must be called once per
        /// button from left to right.
        /// </summary>
        float x = left;
        public float Next(float width)
        {
            // Placement is by centre: from -746, a width of 440 gives -526, and the next left edge
            // becomes -282.
            float centre = x + width / 2f;
            x += width + gap;
            return centre;
        }
    }

    static Button Big(Transform parent, string name, string caption, float x, float width, Vector4 color)
    {
        var b = UiFactory.Button(parent, name, caption, color);
        b.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(width, 120), new Vector2(x, 0));
        b.GetComponentInChildren<TextLabel>()!.FontSize = 44;
        return b;
    }

    /// <summary>
    /// Makes a two-line button with an icon. Both texts start 110 units in, to the right of the
    /// 64-wide icon placed at 28.
    /// </summary>
    static Button Side(Transform parent, string name, string title, string subtitle, float y, Platform.Render.Texture icon, Vector4 iconColor)
    {
        var b = UiFactory.Button(parent, name, title, UiTheme.Panel);
        b.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(340, 120), new Vector2(0, y));
        var image = b.GetComponent<Image>()!;
        image.OutlineColor = iconColor with { W = 0.55f };
        // Looked up before the subtitle is added, so the search cannot return that label instead
        // of the title.
        var caption = b.GetComponentInChildren<TextLabel>()!;
        caption.FontSize = 34;
        caption.Alignment = TextAlignment.Left;
        caption.Rect.Stretch(110, 14, 16, 50);
        var sub = UiFactory.Label(b.Transform, "alt", subtitle, 24, TextAlignment.Left);
        sub.Color = UiTheme.TextDim;
        sub.Rect.Stretch(110, 56, 16, 14);
        var ic = UiFactory.Image(b.Transform, "simge", iconColor);
        ic.Texture = icon;
        ic.Rect.Place(new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(28, 0));
        return b;
    }
}
