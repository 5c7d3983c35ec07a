using System.Numerics;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

public class LightReachTests
{
    // Lights on the x axis at 0, 10 and 30 m with ranges 4, 6 and 50; only the first `count` of them are the view's.
    static readonly Vector3[] Positions = [new(0, 0, 0), new(10, 0, 0), new(30, 0, 0), new(-8, 0, 0)];
    static readonly float[] Ranges = [4f, 6f, 50f, 1f];

    [Theory]
    [InlineData(0f, 1f, 3, new[] { 0, 2 })]       // inside the first light, far inside the wide one
    [InlineData(15f, 0.5f, 3, new[] { 1, 2 })]    // 5 m from the second light: 6 m reach less nothing
    [InlineData(16.5f, 0.4f, 3, new[] { 2 })]     // 6.5 m from the second light, 0.4 m radius: just out of reach
    [InlineData(16.5f, 0.6f, 3, new[] { 1, 2 })]  // the mesh's own size brings it in
    [InlineData(90f, 5f, 3, new int[0])]          // past every light: drawn without the light loop
    [InlineData(-8f, 0.1f, 3, new[] { 2 })]       // a light beyond the view's count is never picked
    [InlineData(0f, 1f, 0, new int[0])]
    public void A_mesh_gets_the_view_lights_whose_range_reaches_its_bounds(float x, float radius, int count, int[] expected)
    {
        var picked = new int[8];
        int n = RaylibRenderer.LightsReaching(Positions, Ranges, count, new Vector3(x, 0, 0), radius, picked);
        Assert.Equal(expected, picked[..n]);
    }

    [Fact]
    public void A_light_spares_the_object_it_belongs_to_and_still_lights_others()
    {
        using var engine = new Kayma.Platform.Engine.Engine();
        var car = new Kayma.Platform.Engine.SceneObject(engine, "car");
        var lamp = new Kayma.Platform.Engine.SceneObject(engine, "lamp", car.Transform);
        var other = new Kayma.Platform.Engine.SceneObject(engine, "other");
        // The first light is the car's own lamp, the second one of the map's (no owner).
        Kayma.Platform.Engine.Transform?[] owners = [lamp.Transform.Root, null];
        Vector3[] at = [Vector3.Zero, Vector3.Zero];
        float[] range = [4f, 4f];
        var picked = new int[8];

        int onCar = RaylibRenderer.LightsReaching(at, range, 2, Vector3.Zero, 1f, picked, owners, car.Transform);
        Assert.Equal(new[] { 1 }, picked[..onCar]);
        int onOther = RaylibRenderer.LightsReaching(at, range, 2, Vector3.Zero, 1f, picked, owners, other.Transform);
        Assert.Equal(new[] { 0, 1 }, picked[..onOther]);
    }
}
