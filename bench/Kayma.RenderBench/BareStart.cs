using Raylib_cs;

/// <summary>Opens a window, draws one cleared frame and closes: what any raylib program pays to show something.</summary>
static class BareStart
{
    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }
}
