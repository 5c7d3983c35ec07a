using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The build's version, small in the bottom-right corner, so a player can say which one they run.</summary>
static class VersionLabel
{
    public static TextLabel Build(Transform canvas)
    {
        var label = UiFactory.Label(canvas, "sürüm", "v" + GameSetup.GameVersion, 20, TextAlignment.BottomRight);
        label.Color = UiTheme.TextDim;
        label.Rect.Place(new Vector2(1f, 0f), new Vector2(240, 30), new Vector2(-14, 10));
        return label;
    }
}
