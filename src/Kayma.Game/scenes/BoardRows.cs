using System.Numerics;
using Kayma.Game.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>The rows of a leaderboard (rank, name, score, car) and its status line, for the menu's board and the lobby's top 3.</summary>
static class BoardRows
{
    /// <summary>Column x offsets and widths across a row of the given width.</summary>
    static readonly (float From, float Width, TextAlignment Align)[] Columns =
        [(0f, 0.08f, TextAlignment.Right), (0.11f, 0.36f, TextAlignment.Left), (0.47f, 0.17f, TextAlignment.Right), (0.67f, 0.32f, TextAlignment.Left)];

    /// <summary>With <paramref name="watch"/>, each row ends in an İZLE button over the car's column's end (shown for a row with a replay).</summary>
    public static void Build(Transform parent, skortablosu board, int count, Vector2 topCentre, float width, float rowHeight, float fontSize, bool watch = false)
    {
        var list = UiFactory.Node(parent, "satırlar");
        list.Place(new Vector2(0.5f, 1f), new Vector2(width, rowHeight * count), topCentre);
        for (int i = 0; i < count; i++)
        {
            var row = UiFactory.Node(list.Transform, "satır" + (i + 1));
            row.Place(new Vector2(0.5f, 1f), new Vector2(width, rowHeight), new Vector2(0, -i * rowHeight));
            if (i % 2 == 0)
            {
                var stripe = UiFactory.Image(row.Transform, "zemin", UiTheme.Field with { W = 0.45f }, 8);
                stripe.Rect.Stretch();
            }
            var labels = new TextLabel[Columns.Length];
            string[] names = ["sıra", "isim", "skor", "araç"];
            for (int c = 0; c < Columns.Length; c++)
            {
                var (from, w, align) = Columns[c];
                var label = UiFactory.Label(row.Transform, names[c], "", fontSize, align);
                label.ShrinkToFit = true;
                label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(width * w, rowHeight), new Vector2(width * from, 0));
                labels[c] = label;
            }
            labels[0].Bold = labels[2].Bold = true;
            // The car is a side note; smaller, so the longest name fits without shrinking unlike its neighbours.
            labels[3].FontSize = fontSize * 0.8f;
            board.satırlar.Add(labels);
            if (!watch) continue;
            labels[3].Rect.Size = new Vector2(width * 0.18f, rowHeight);
            int index = i;
            var play = UiFactory.Button(row.Transform, "izle", GameTexts.BoardWatch, UiTheme.Secondary);
            play.Rect.Place(new Vector2(1f, 0.5f), new Vector2(width * 0.14f, rowHeight - 6), new Vector2(0, 0));
            play.GetComponentInChildren<TextLabel>()!.FontSize = fontSize * 0.7f;
            play.OnClick += () => board.izle(index);
            play.SceneObject.SetActive(false);
            board.izlebutonları.Add(play);
        }
        var status = UiFactory.Label(list.Transform, "durum", "", fontSize);
        status.Color = UiTheme.TextDim;
        status.Rect.Place(new Vector2(0.5f, 1f), new Vector2(width, rowHeight * 2), new Vector2(0, -rowHeight));
        board.durumyazısı = status;
    }
}
