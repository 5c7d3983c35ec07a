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
}
