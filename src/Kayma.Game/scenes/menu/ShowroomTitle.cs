/*
 * Makes the car's title and a dimmer line under it, both empty at first. Only the title is
 * returned; the line is its child "durum".
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The name of the car on the spot, over the showroom.</summary>
static class ShowroomTitle
{
    public static TextLabel Build(Transform canvas)
    {
        var title = UiFactory.Label(canvas, "araçadı", "", 54);
        title.Bold = true;
        title.ShadowColor = new Vector4(0, 0, 0, 0.7f);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(900, 80), new Vector2(0, -140));
        var sub = UiFactory.Label(title.Transform, "durum", "", 30);
        sub.Color = UiTheme.TextDim;
        // An offset of -44, the line's own height, hangs it just below the title's bottom edge.
        sub.Rect.Place(new Vector2(0.5f, 0f), new Vector2(900, 44), new Vector2(0, -44));
        return title;
    }
}
