/*
 * Ties the promotion slide's car colour to the paint of the first car shape, so repainting only
 * one of them fails.
 */
using Kayma.Game.Assets;
using Kayma.Platform.Ads;

namespace Kayma.Game.Tests.Ads;

public sealed class PromoTests
{
    [Fact]
    public void The_promotion_video_paints_the_police_car_as_the_game_builds_it_white()
    {
        var slide = HousePromo.Slides.Single(s => s.Title == "POLICE CAR");
        Assert.Equal(CarModels.Shapes[0].Paint, slide.Body);
        Assert.True(slide.Body.X > 0.9f && slide.Body.Y > 0.9f && slide.Body.Z > 0.9f, $"{slide.Body}");
    }
}
