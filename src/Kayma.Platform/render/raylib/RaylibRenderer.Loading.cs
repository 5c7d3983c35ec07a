using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

public sealed partial class RaylibRenderer
{
    LoadingScreen? loading;

    /// <summary>Shows the loading screen at once (a scene build calls it between its steps).</summary>
    public void DrawLoadingScreen(string sceneName, float progress)
    {
        loading ??= new LoadingScreen();
        EnsureTargets(QualitySettings.For(engine?.QualityLevel ?? 2));
        RL.BeginDrawing();
        RL.BeginTextureMode(frameTarget);
        RL.ClearBackground(Color.Black);
        loading.Draw(frameTarget.Texture.Width, frameTarget.Texture.Height, sceneName, progress);
        RL.EndTextureMode();
        Present();
    }
}
