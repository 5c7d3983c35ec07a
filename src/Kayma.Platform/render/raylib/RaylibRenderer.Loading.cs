/*
 * Draws the loading screen, either at once in a frame of its own or, through DrawLoading, inside a
 * frame its caller has opened.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

public sealed partial class RaylibRenderer
{
    LoadingScreen? loading;

    (string Scene, float Progress)? lastLoading;

    /// <summary>Shows the loading screen at once (a scene build calls it between its steps).</summary>
    public void DrawLoadingScreen(string sceneName, float progress)
    {
        RL.BeginDrawing();
        DrawLoading(sceneName, progress, offscreen: false);
        RL.EndDrawing();
        window.Poll();
        lastLoading = (sceneName, progress);
    }

    void DrawLoading(string sceneName, float progress, bool offscreen)
    {
        loading ??= new LoadingScreen();
        // Set before Output is read and cleared only after EndOutput2D, so the whole drawing runs
        // under one setting and later drawing does not inherit it.
        toFrameImage = offscreen;
        var output = Output;
        BeginOutput2D(output);
        RL.ClearBackground(Color.Black);
        loading.Draw(output.Texture.Width, output.Texture.Height, sceneName, progress);
        EndOutput2D();
        toFrameImage = false;
    }
}
