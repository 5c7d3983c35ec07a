using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Ads;

/// <summary>The ads' pieces of a scene, for the scene builders.</summary>
public static class AdSceneParts
{
    /// <summary>The object whose component the money and fuel watch-video buttons call.</summary>
    public const string RewardedVideosName = "ödüllüreklam";
    /// <summary>The object that starts the SDK and asks for the banner.</summary>
    public const string BannerName = "MyAppStart";

    /// <summary>Adds the watch-video buttons' backing object; bind the money button to ödüllüreklamizle_paraödülü
    /// and the fuel button to ödüllüreklamizle_yakıtödülü.</summary>
    public static ödüllüreklam AddRewardedVideos(Transform? parent = null) =>
        new SceneObject(RewardedVideosName, parent).AddComponent<ödüllüreklam>();

    /// <summary>Binds the menu's two watch-video buttons to the component's operations.</summary>
    public static void BindWatchButtons(ödüllüreklam videos, Button money, Button fuel)
    {
        money.OnClick += videos.ödüllüreklamizle_paraödülü;
        fuel.OnClick += videos.ödüllüreklamizle_yakıtödülü;
    }

    /// <summary>Adds the banner start-up; the banner shows at the bottom for as long as the scene lasts.</summary>
    public static MyAppStart AddBanner(Transform? parent = null) =>
        new SceneObject(BannerName, parent).AddComponent<MyAppStart>();
}
