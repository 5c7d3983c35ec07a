using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// At a render scale below 1 the scene is copied up to the window anyway; that copy also lays the UI's layer over
// it, so the frame makes one full-window pass where it made two (a software rasterizer pays for every pixel of each).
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

    /// <summary>The UI's layer, brought up to date, when the UI is drawn through one; the UI then draws nothing itself.</summary>
    static Texture2D? TakeUiLayer(Engine.Engine engine) =>
        Ui.UiSystem.For(engine) is { } ui && ReferenceEquals(engine.Ui, ui) && ui.TryTakeLayer(out var layer) ? layer : null;

    /// <summary>The scaled scene and the UI's layer to the window in one pass.</summary>
    void FoldedCopy(Texture2D layer, int w, int h)
    {
        if (foldShader.Id == 0)
        {
            foldShader = RL.LoadShaderFromMemory(null, FoldFragment);
            foldUiLocation = RL.GetShaderLocation(foldShader, "uiLayer");
        }
        RL.BeginShaderMode(foldShader);
        RL.SetShaderValueTexture(foldShader, foldUiLocation, layer);
        Blit(sceneTarget.Texture, w, h);
        RL.EndShaderMode();
    }

    void ReleaseFold()
    {
        if (foldShader.Id != 0) RL.UnloadShader(foldShader);
        foldShader = default;
    }
}
