using Kayma.Game.Ads;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Ads;

namespace Kayma.Game.Tests.Ads;

/// <summary>A headless menu with the watch-video object and the banner start-up over the house provider.</summary>
sealed class AdScene : IDisposable
{
    public const float LoadDelay = 0.5f;
    public const int LoadFrames = 31;
    public const int VideoFrames = 15 * 60;

    public readonly GameFixture Game = new();
    public readonly HouseAdProvider House;
    public readonly AdAgent Agent;
    public ödüllüreklam Videos = null!;
    public MyAppStart? Banner;

    public AdScene(HouseAdOptions? options = null, bool banner = false, float para = 1000f, float yakıt = 10f)
    {
        House = new HouseAdProvider(options ?? new HouseAdOptions { LoadDelaySeconds = LoadDelay });
        Agent = AdAgent.Install(Game.Engine, House);
        Game.Store.SetFloat("para", para);
        Game.Store.SetFloat("yakıtkayıt", yakıt);
        Game.Store.SetFloat("tamdoluyakıt", 10f);
        Load(banner);
        Game.Frames(1);
    }

    public void Load(bool banner) =>
        Game.Load("menü", _ =>
        {
            Videos = AdSceneParts.AddRewardedVideos();
            if (banner) Banner = AdSceneParts.AddBanner();
        });

    public float Para => Game.Store.GetFloat("para");
    public float Yakıt => Game.Store.GetFloat("yakıtkayıt");

    /// <summary>The lines of the ads, in order; other tests' lines are left out.</summary>
    public List<string> AdLines() =>
        Game.LogLines.Lines.Skip(mark).Select(l => l.Text)
            .Where(t => t.StartsWith("vexa-script", StringComparison.Ordinal) || t is "gösterildi" or "ödül verildi" or "ödüllü video mevcut değil")
            .ToList();

    int mark;

    /// <summary>Later calls of AdLines see only what is logged from now on.</summary>
    public void Mark() => mark = Game.LogLines.Lines.Count;

    public void WaitForVideo() => Game.Frames(LoadFrames);

    /// <summary>Presses a watch button once a video is there and plays the video to its end.</summary>
    public void Watch(Action button, bool close = true)
    {
        WaitForVideo();
        button();
        Game.Frames(VideoFrames + 1);
        if (close) Close();
    }

    public void Close()
    {
        House.CloseVideo();
        Game.Frames(1);
    }

    public void Dispose() => Game.Dispose();
}
