using Kayma.Platform.Engine;
using Raylib_cs;

/// <summary>Opens a window, draws one cleared frame and closes: what any raylib program pays to show something.</summary>
static class BareStart
{
    public static void Run()
    {
        StartTrace.Mark("main");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartTrace.Mark("window: init");
        Raylib.InitWindow(1280, 720, "bare");
        StartTrace.Mark("window: init done");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        StartTrace.Mark("render: swap");
        Raylib.EndDrawing();
        StartTrace.Mark("render: swapped");
        Raylib.CloseWindow();
        StartTrace.Mark("exit");
        StartTrace.Write();
    }
}
