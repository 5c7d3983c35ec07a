using System.Numerics;
using Kayma.Game.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The menu's "SKOR TABLOSU": a map picker, the top 10 and the player's own place, over a dimmer.</summary>
static class BoardPanel
{
    public sealed record Parts(SceneObject Root, skortablosu Board, Button FirstMap);

    public static Parts Build(Transform canvas)
    {
        var (root, panel) = MenuUi.Modal(canvas, "skortablosuekranı", new Vector2(1100, 920), GameTexts.BoardTitle);
        // Above the banner at the bottom of the menu.
        panel.Rect.AnchoredPosition = new Vector2(0, 70);
        var board = root.AddComponent(new skortablosu { başlıkyazısı = panel.Transform.Find("başlık")!.SceneObject.GetComponent<TextLabel>() });
        var maps = UiFactory.Node(panel.Transform, "haritalar");
        maps.Place(MenuUi.Top, new Vector2(960, 80), new Vector2(0, -140));
        for (int i = 0; i < GameTexts.BoardMapNames.Length; i++)
        {
            int index = i;
            var b = UiFactory.Button(maps.Transform, "harita" + (i + 1), GameTexts.BoardMapNames[i], UiTheme.Secondary);
            b.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 76), new Vector2((i - 1) * 320, 0));
            b.GetComponentInChildren<TextLabel>()!.FontSize = 32;
            b.OnClick += () => board.haritaseç(index);
            board.haritabutonları.Add(b);
        }
        BoardRows.Build(panel.Transform, board, 10, new Vector2(0, -236), 960, 48, 30, watch: true);
        var own = UiFactory.Label(panel.Transform, "sıram", "", 34);
        own.Bold = true;
        own.Rect.Place(new Vector2(0.5f, 0f), new Vector2(960, 56), new Vector2(0, 136));
        board.sıramyazısı = own;
        var close = UiFactory.Button(panel.Transform, "kapatbutonu", GameTexts.BoardClose, UiTheme.Secondary);
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 36));
        close.OnClick += () => root.SetActive(false);
        root.SetActive(false);
        return new Parts(root, board, board.haritabutonları[0]);
    }

    /// <summary>Opens the board on the map last driven, the focus on the picker for the keys and the pad.</summary>
    public static void Open(Parts parts)
    {
        parts.Root.SetActive(true);
        if (parts.Root.Engine.Ui is UiSystem ui) ui.Focus(parts.Board.haritabutonları[parts.Board.seçilenharita]);
    }
}
