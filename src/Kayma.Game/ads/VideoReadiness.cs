using Kayma.Platform.Ads;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Ads;

/// <summary>The watch-video buttons say that a video is loading until the SDK has one ready.</summary>
public sealed class VideoReadiness : Script
{
    public TextLabel[] lines = [];
    bool? shown;

    protected override void Update()
    {
        bool ready = AdAgent.For(Engine).IsRewardedVideoAvailable();
        if (ready == shown) return;
        shown = ready;
        foreach (var line in lines)
        {
            line.Say(ready ? GameTexts.WatchVideo : GameTexts.VideoLoading);
            line.Color = ready ? UiTheme.TextDim : UiTheme.Rgb(0xffc83d);
        }
    }
}
