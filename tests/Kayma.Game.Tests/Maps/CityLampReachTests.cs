using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Maps;

public class CityLampReachTests
{
    /// <summary>
    /// What the city's street lamps light (the pavement, the roads, the buildings) is drawn in pieces that only a
    /// few lamps reach, so no draw runs every lamp in view over its pixels.
    /// </summary>
    [Fact]
    public void Each_piece_the_lamps_light_is_reached_by_only_a_few_of_them()
    {
        using var rig = new MapRig("oyunsahnesi3");
        var lamps = rig.Engine.FindComponents<Light>().Where(l => l.Type == LightType.Point && l.Range >= 20f).ToList();
        Assert.True(lamps.Count >= 8, $"{lamps.Count} street lamps");
        foreach (var name in new[] { "şehir zemini", "yollar", "binalar" })
        {
            var pieces = rig.Engine.Find(name)!.Transform.Children.Select(c => c.SceneObject.GetComponent<MeshRenderer>()!).ToList();
            Assert.True(pieces.Count > 10, $"{name}: {pieces.Count} pieces");
            // As the renderer picks them: a lamp's range against the piece's bounding sphere.
            var reached = pieces.Select(r =>
            {
                var b = r.Mesh!.Bounds;
                var centre = Vector3.Transform(b.Center, r.Transform.LocalToWorld);
                return lamps.Count(l => Vector3.Distance(l.Transform.Position, centre) < l.Range + b.Extents.Length());
            }).ToList();
            // In one piece every lamp would reach it; in pieces, a lit one gets a few, and none more than a view's eight.
            double mean = reached.Where(n => n > 0).Average();
            Assert.True(mean <= 4.5 && reached.Max() <= 8, $"{name}: a lit piece is reached by {mean:0.0} of the {lamps.Count} lamps on average, at most {reached.Max()}");
        }
    }
}
