using System.Text.Json;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ads;

/// <summary>
/// Settings of the ads: application keys and the house provider's test switches. Read from the JSON file
/// named by KAYMA_ADS_CONFIG, else ads.json beside the executable; missing entries keep their defaults.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";
    public const string EnvironmentVariable = "KAYMA_ADS_CONFIG";

    static AdSettings? current;

    /// <summary>Application key of the rewarded videos; null leaves the game's default.</summary>
    public string? RewardedAppKey { get; init; }
    /// <summary>Application key of the banner; null leaves the game's default.</summary>
    public string? BannerAppKey { get; init; }
    /// <summary>Real seconds before a video or banner is ready.</summary>
    public float LoadDelaySeconds { get; init; } = 2f;
    public float VideoSeconds { get; init; } = 15f;
    public float BannerRotateSeconds { get; init; } = 8f;
    /// <summary>Test switch: every show fails.</summary>
    public bool FailShow { get; init; }
    /// <summary>Test switch: every load fails.</summary>
    public bool FailLoad { get; init; }

    /// <summary>The settings in effect; a test may replace them.</summary>
    public static AdSettings Current
    {
        get => current ??= Load(Environment.GetEnvironmentVariable(EnvironmentVariable) ?? Path.Combine(AppContext.BaseDirectory, FileName));
        set => current = value;
    }

    public HouseAdOptions HouseOptions() => new()
    {
        LoadDelaySeconds = LoadDelaySeconds,
        VideoSeconds = VideoSeconds,
        BannerRotateSeconds = BannerRotateSeconds,
        FailShows = FailShow,
        FailLoads = FailLoad,
    };

    /// <summary>Reads a settings file; a missing one gives the defaults, a bad one is logged and ignored.</summary>
    public static AdSettings Load(string path) => File.Exists(path) ? Read(path) : new AdSettings();

    // Apart, so a game without a settings file never loads the JSON library on its way to the first frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static AdSettings Read(string path)
    {
        try
        {
            var options = new JsonSerializerOptions
            {
                PropertyNameCaseInsensitive = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            };
            return JsonSerializer.Deserialize<AdSettings>(File.ReadAllText(path), options) ?? new AdSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ads: the settings file {path} was not read ({e.Message}); the defaults apply");
            return new AdSettings();
        }
    }
}
