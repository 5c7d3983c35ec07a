using System.Numerics;

namespace Kayma.Platform.Ads;

/// <summary>A rectangle in window pixels, origin at the top left as the window draws.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>Where the ads sit on a window of a given size.</summary>
public static class AdLayout
{
    /// <summary>Banner units per pixel on a 1080-pixel-high window, about a phone's density.</summary>
    const float DensityAt1080 = 2.25f;

    /// <summary>Banner units to pixels: grows with the window's height, never below one pixel a unit.</summary>
    public static float Density(float screenHeight) => MathF.Max(1f, DensityAt1080 * screenHeight / 1080f);

    /// <summary>The banner, centred at the top or bottom edge, its size scaled but never wider than the window.</summary>
    public static AdRect Banner(float screenWidth, float screenHeight, BannerSize size, BannerPosition position)
    {
        float scale = MathF.Min(Density(screenHeight), screenWidth / size.Width);
        float w = size.Width * scale, h = size.Height * scale;
        float y = position == BannerPosition.Bottom ? screenHeight - h : 0f;
        return new AdRect((screenWidth - w) / 2f, y, w, h);
    }

    /// <summary>The close button of a full-screen ad, at the top right.</summary>
    public static AdRect Close(float screenWidth, float screenHeight)
    {
        float s = MathF.Max(32f, screenHeight * 0.08f), margin = s * 0.4f;
        return new AdRect(screenWidth - s - margin, margin, s, s);
    }
}
