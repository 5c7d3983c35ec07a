using System.Globalization;
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>Frames a second in the bottom-left corner of every scene while the setting is on, averaged over half a second.</summary>
public sealed class FpsCounter : Script
{
    public const string ObjectName = "fpssayacı";
    const float Period = 0.5f;

    TextLabel? label;
    float time;
    int frames;

    public static void Register(Engine engine) => engine.Scenes.Loaded += _ => Build(engine);

    static void Build(Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, ObjectName, sortOrder: 960);
        canvas.Navigation = false;
        var text = UiFactory.Label(canvas.Transform, "yazı", "", 26, TextAlignment.Left);
        text.Bold = true;
        text.OutlineColor = new Vector4(0, 0, 0, 0.8f);
        // The bottom-left corner is clear of every scene's bar and buttons (a map's steering shows there only on a touch).
        text.Rect.Place(new Vector2(0f, 0f), new Vector2(200, 36), new Vector2(14, 8));
        canvas.SceneObject.AddComponent(new FpsCounter { label = text });
    }

    protected override void Update()
    {
        if (label is null) return;
        bool on = PlayerSettings.FpsCounter;
        label.Enabled = on;
        if (!on) return;
        time += Time.UnscaledDeltaTime;
        frames++;
        if (time < Period && label.Text.Length > 0) return;
        label.Text = string.Create(CultureInfo.InvariantCulture, $"{(time > 0 ? frames / time : 0):0} FPS");
        time = 0;
        frames = 0;
    }
}
