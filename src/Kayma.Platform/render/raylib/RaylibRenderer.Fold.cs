using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// At a render scale below 1 the scene is copied up to the window anyway; that copy also lays the UI's layer over
// it, so the frame makes one full-window pass where it made two (a software rasterizer pays for every pixel of each).
// Only the tiles the UI covers read the layer: the rest of the window is the plain copy.
public sealed partial class RaylibRenderer
{
    const string FoldFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D uiLayer;
        out vec4 finalColor;
        void main()
        {
            // The layer holds colour already weighed by its alpha.
            vec4 ui = texture(uiLayer, fragTexCoord);
            finalColor = vec4(ui.rgb + texture(texture0, fragTexCoord).rgb * (1.0 - ui.a), 1.0);
        }
        """;

    Shader foldShader;
    int foldUiLocation;

    /// <summary>The UI and its layer, brought up to date, when the UI is drawn through one; the UI then draws nothing itself.</summary>
    static (Ui.UiSystem Ui, Texture2D Layer)? TakeUiLayer(Engine.Engine engine) =>
        Ui.UiSystem.For(engine) is { } ui && ReferenceEquals(engine.Ui, ui) && ui.TryTakeLayer(out var layer) ? (ui, layer) : null;

    /// <summary>The scaled scene to the window in one pass: plain where the UI covers nothing, under its layer where it does.</summary>
    void FoldedCopy(Ui.UiSystem ui, Texture2D layer, int w, int h)
    {
        if (foldShader.Id == 0)
        {
            foldShader = RL.LoadShaderFromMemory(null, FoldFragment);
            foldUiLocation = RL.GetShaderLocation(foldShader, "uiLayer");
        }
        var scene = sceneTarget.Texture.Id;
        float sx = w / (float)layer.Width, sy = h / (float)layer.Height;
        bool everywhere = RenderProbe.Skips(FrameParts.FoldTiles);
        if (!everywhere) CopyRuns(ui.UncoveredRuns, scene, layer.Width, layer.Height, sx, sy);
        RL.BeginShaderMode(foldShader);
        RL.SetShaderValueTexture(foldShader, foldUiLocation, layer);
        if (everywhere) Blit(sceneTarget.Texture, w, h);
        else CopyRuns(ui.CoveredRuns, scene, layer.Width, layer.Height, sx, sy);
        RL.EndShaderMode();
    }

    /// <summary>
    /// Window-sized rectangles (pixels of a <paramref name="lw"/> × <paramref name="lh"/> layout, top-left origin)
    /// of a window-covering image, as one batch of quads.
    /// </summary>
    static void CopyRuns(List<(int X0, int X1, int Y0, int Y1)> runs, uint texture, int lw, int lh, float sx, float sy)
    {
        if (runs.Count == 0) return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var (x0, x1, y0, y1) in runs)
        {
            // Render targets hold their rows bottom up.
            float u0 = x0 / (float)lw, u1 = x1 / (float)lw, v0 = 1f - y0 / (float)lh, v1 = 1f - y1 / (float)lh;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0 * sx, y0 * sy);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0 * sx, y1 * sy);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1 * sx, y1 * sy);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1 * sx, y0 * sy);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void ReleaseFold()
    {
        if (foldShader.Id != 0) RL.UnloadShader(foldShader);
        foldShader = default;
    }
}
