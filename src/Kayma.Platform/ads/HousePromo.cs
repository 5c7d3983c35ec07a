/*
 * Holds the fixed tables that the house video and the banner strip draw from. HouseVideo splits
 * its duration evenly over Slides in list order, and HouseBanner steps through Banners by index
 * and wraps at the end. Both read the count from the list, so a new row changes the timing by
 * itself, but neither list may be empty.
 */
using System.Numerics;

namespace Kayma.Platform.Ads;

/// <summary>What the house ads promote: the game's three cars and three maps, and a few banner lines.</summary>
public static class HousePromo
{
    /// <summary>
    /// The video view tests just for Map, which gets the winding track; the other kinds get the
    /// road and the car.
    /// </summary>
    public enum SlideKind { Title, Car, Map, EndCard }

    /// <summary>Colours are red, green, blue, alpha in 0..1.</summary>
    public sealed record Slide(SlideKind Kind, string Title, string Line, Vector4 Body, Vector4 Ground);

    public sealed record BannerCreative(string Title, string Line, Vector4 Background, Vector4 Accent);

    /// <summary>
    /// With eight rows a 15 s video gives each slide 1.875 s, so at 4 s the index is 2, the old
    /// car.
    /// </summary>
    public static readonly IReadOnlyList<Slide> Slides =
    [
        new(SlideKind.Title, "KAYMA", "drift. earn. repeat.", new(0.95f, 0.55f, 0.1f, 1), new(0.12f, 0.12f, 0.16f, 1)),
        new(SlideKind.Car, "POLICE CAR", "lights, siren and a V8", new(0.95f, 0.95f, 0.97f, 1), new(0.2f, 0.2f, 0.24f, 1)),
        new(SlideKind.Car, "OLD CAR", "a classic that slides for ever", new(0.7f, 0.15f, 0.12f, 1), new(0.3f, 0.26f, 0.2f, 1)),
        new(SlideKind.Car, "RALLY CAR", "all-wheel drive, all the way sideways", new(0.95f, 0.8f, 0.1f, 1), new(0.35f, 0.3f, 0.22f, 1)),
        new(SlideKind.Map, "MAP 1", "a wide open lot to learn the slide", new(0.9f, 0.9f, 0.9f, 1), new(0.25f, 0.45f, 0.25f, 1)),
        new(SlideKind.Map, "MAP 2", "tight corners between the walls", new(0.9f, 0.9f, 0.9f, 1), new(0.45f, 0.4f, 0.3f, 1)),
        new(SlideKind.Map, "MAP 3", "dirt, dust and long drifts", new(0.9f, 0.9f, 0.9f, 1), new(0.55f, 0.4f, 0.25f, 1)),
        new(SlideKind.EndCard, "PLAY FAST", "race friends online in KAYMA", new(0.95f, 0.55f, 0.1f, 1), new(0.08f, 0.08f, 0.1f, 1)),
    ];

    public static readonly IReadOnlyList<BannerCreative> Banners =
    [
        new("KAYMA", "drift to earn money", new(0.1f, 0.1f, 0.14f, 1), new(0.95f, 0.55f, 0.1f, 1)),
        new("RALLY CAR", "in the showroom now", new(0.2f, 0.16f, 0.05f, 1), new(0.95f, 0.8f, 0.1f, 1)),
        new("PLAY ONLINE", "rooms and chat", new(0.05f, 0.12f, 0.25f, 1), new(0.4f, 0.75f, 1f, 1)),
    ];
}
