using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Photo;

/// <summary>Photo mode's overlay: its values, its keys and where the last photo went. Never in the photo itself.</summary>
public sealed class PhotoPanel
{
    public const string CanvasName = "fotoğrafmodu";

    public required SceneObject Root { get; init; }
    public required TextLabel Values { get; init; }
    public required TextLabel Message { get; init; }

    public static PhotoPanel Build(Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, CanvasName, sortOrder: 6);
        var box = UiFactory.Image(canvas.Transform, "değerler", new Vector4(0.06f, 0.08f, 0.13f, 0.6f), 20);
        box.Rect.Place(new Vector2(0f, 1f), new Vector2(560, 380), new Vector2(30, -30));
        var title = UiFactory.Label(box.Transform, "başlık", GameTexts.PhotoTitle, 34, TextAlignment.Left);
        title.Bold = true;
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(500, 50), new Vector2(30, -20));
        var values = UiFactory.Label(box.Transform, "ayarlar", "", 28, TextAlignment.Left);
        values.Rect.Place(new Vector2(0f, 1f), new Vector2(500, 290), new Vector2(30, -75));
        // On a strip of the values' box: dim words straight on a sunlit ground or a puff of smoke could not be read.
        var strip = UiFactory.Image(canvas.Transform, "tuşşeridi", new Vector4(0.06f, 0.08f, 0.13f, 0.6f), 20);
        strip.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1560, 48), new Vector2(0, 20));
        var help = UiFactory.Label(strip.Transform, "tuşlar", GameTexts.PhotoHelp, 24);
        help.Color = UiTheme.TextDim;
        help.ShrinkToFit = true;
        help.Rect.Stretch(20, 0, 20, 0);
        var message = UiFactory.Label(canvas.Transform, "mesaj", "", 28);
        message.ShadowColor = new Vector4(0, 0, 0, 0.8f);
        message.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1800, 44), new Vector2(0, 80));
        canvas.SceneObject.SetActive(false);
        return new PhotoPanel { Root = canvas.SceneObject, Values = values, Message = message };
    }
}
