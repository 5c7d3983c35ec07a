using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

/// <summary>A headless engine with scripted input and the UI on a fixed screen, stepped a frame at a time.</summary>
sealed class UiFixture : IDisposable
{
    public readonly Kayma.Platform.Engine.Engine Engine = new(new EngineOptions { Headless = true, Seed = 1 });
    public readonly ScriptedInput Input = new();
    public readonly UiSystem Ui;
    public readonly Canvas Canvas;
    readonly LogWatch log = new();

    public UiFixture(float width = 1920, float height = 1080)
    {
        Ui = new UiSystem(Engine) { ScreenSizeOverride = new Vector2(width, height) };
        Engine.Input = Input;
        Engine.Ui = Ui;
        Canvas = UiFactory.Canvas(Engine, "Canvas");
    }

    public Transform Root => Canvas.Transform;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    public Vector2 Center(Component c) => Ui.ScreenCenter(c.SceneObject) ?? throw new InvalidOperationException("not UI");

    /// <summary>A press and release at the centre of a control, as the script runner does it.</summary>
    public void Click(Component c) => ClickAt(Center(c));

    public void ClickAt(Vector2 at)
    {
        Input.PointerMove(at);
        Input.PointerDown(at);
        Frames();
        Input.PointerUp(at);
        Frames();
    }

    public void Press(Key k)
    {
        Input.KeyPress(k);
        Frames(2);
    }

    public Button Button(string name, Vector2 at, Vector2? size = null, Transform? parent = null)
    {
        var b = UiFactory.Button(parent ?? Root, name, name);
        b.Rect.Place(Vector2.Zero, size ?? new Vector2(200, 100), at);
        return b;
    }

    /// <summary>This thread's log lines; an error line among them fails the test unless it was expected.</summary>
    public MemoryLogSink LogLines => log.Lines;

    /// <summary>The test provokes an error line containing this text.</summary>
    public void ExpectError(string fragment) => log.Expected.Add(fragment);

    public void Dispose()
    {
        try { Engine.Dispose(); }
        finally { log.Dispose(); }
    }
}
