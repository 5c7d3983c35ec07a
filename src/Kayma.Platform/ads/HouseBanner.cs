namespace Kayma.Platform.Ads;

/// <summary>A requested banner: where it goes, whether it has loaded, which house banner it shows now.</summary>
public sealed class HouseBanner
{
    // Doubles, so that whole seconds of 1/60 s frames add up exactly.
    double shownFor;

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
    internal double LoadLeft;

    internal void Rotate(float dt, float every)
    {
        if (every <= 0f) return;
        shownFor += dt;
        while (shownFor >= every - 1e-6)
        {
            shownFor -= every;
            CreativeIndex = (CreativeIndex + 1) % HousePromo.Banners.Count;
        }
    }
}
