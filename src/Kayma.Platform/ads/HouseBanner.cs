namespace Kayma.Platform.Ads;

/// <summary>A requested banner: where it goes, whether it has loaded, which house banner it shows now.</summary>
public sealed class HouseBanner
{
    float shownFor;

    internal HouseBanner(BannerSize size, BannerPosition position, float loadDelay)
    {
        Size = size;
        Position = position;
        LoadLeft = loadDelay;
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public bool Loaded { get; internal set; }
    /// <summary>The promotion screen that a click opened is on top of the game.</summary>
    public bool ScreenOpen { get; internal set; }
    public int CreativeIndex { get; private set; }
    public HousePromo.BannerCreative Creative => HousePromo.Banners[CreativeIndex];
    internal float LoadLeft;

    internal void Rotate(float dt, float every)
    {
        if (every <= 0f) return;
        shownFor += dt;
        while (shownFor >= every)
        {
            shownFor -= every;
            CreativeIndex = (CreativeIndex + 1) % HousePromo.Banners.Count;
        }
    }
}
