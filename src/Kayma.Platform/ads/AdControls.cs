using System.Numerics;

namespace Kayma.Platform.Ads;

/// <summary>One frame of the player's input that the ads look at.</summary>
/// <param name="Pressed">a pointer press began this frame at Pointer (window pixels, origin top left)</param>
/// <param name="Confirm">Enter or the gamepad's A</param>
/// <param name="Cancel">Esc or the gamepad's B</param>
public readonly record struct AdInputFrame(bool Pressed, Vector2 Pointer, bool Confirm, bool Cancel);

/// <summary>What the close button, the banner and the keys do; the same with a window and in tests.</summary>
public static class AdControls
{
    /// <summary>Applies a frame's input; true when an ad took it, so the game's UI must not see it.</summary>
    public static bool Apply(HouseAdProvider house, AdInputFrame input, float screenWidth, float screenHeight)
    {
        if (house.Video is { } video)
        {
            bool onClose = input.Pressed && video.CloseVisible && AdLayout.Close(screenWidth, screenHeight).Contains(input.Pointer);
            if (onClose || (input.Confirm && video.CloseVisible) || input.Cancel) house.CloseVideo();
            else if (input.Pressed) house.ClickVideo();
            // Nothing under a full-screen ad hears the input.
            return true;
        }
        if (house.Banner is { ScreenOpen: true })
        {
            if (input.Pressed || input.Confirm || input.Cancel) house.DismissBannerScreen();
            return true;
        }
        if (house.Banner is { Loaded: true } banner && input.Pressed &&
            AdLayout.Banner(screenWidth, screenHeight, banner.Size, banner.Position).Contains(input.Pointer))
        {
            house.ClickBanner();
            return true;
        }
        return false;
    }
}
