using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>
/// Draws nothing but keeps the frame's shape: every enabled camera's after-render step in depth order,
/// then the UI. Cameras, transforms and screen maths behave as windowed, on a 1280×720 screen.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    public bool IsHeadless => true;
    public bool CloseRequested => false;
    /// <summary>Frames rendered so far.</summary>
    public int FrameCount { get; private set; }

    public void RenderFrame(Engine.Engine engine)
    {
        var world = RenderWorld.Of(engine);
        world.Device = null;
        world.Immediate = null;
        var cameras = world.CamerasInDepthOrder();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.Enabled || !c.IsAlive) continue;
            c.RaisePreRender();
            engine.AfterRender(c.SceneObject);
        }
        engine.Ui?.Draw();
        world.DebugLines.EndFrame((float)engine.Time.RealElapsed);
        FrameCount++;
    }

    public void DrawLoadingScreen(string sceneName, float progress) { }
    public bool Screenshot(string path) => false;
}
