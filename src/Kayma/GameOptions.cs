namespace Kayma;

/// <summary>The game's command line, parsed.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public string? LogFile { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public bool Realtime { get; init; }
    public string? ScriptFile { get; init; }
    public string? Server { get; init; }
    public int? Seed { get; init; }
    /// <summary>A replay file to play (windowed) or, with <see cref="Verify"/>, to re-simulate headless and check.</summary>
    public string? Replay { get; init; }
    public bool Verify { get; init; }
    /// <summary>Write the game's icon to this file and exit.</summary>
    public string? WriteIcon { get; init; }
    /// <summary>Waits for the display's refresh; benchmarks turn it off to see a frame's real cost.</summary>
    public bool Vsync { get; init; } = true;
}
