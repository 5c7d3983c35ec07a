using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// What sells the harbour close up: stacks of wooden pallets in front of the warehouses and at the container
/// rows' ends, each a solid to slide past; a single block from afar.
/// </summary>
static class HarbourProps
{
    static readonly Vector4 Wood = new(0.66f, 0.5f, 0.32f, 1), Runner = new(0.42f, 0.31f, 0.2f, 1);

    public static void Build(Kayma.Platform.Engine.Engine engine, MapMesh scenery, MapMesh shade, Transform solids)
    {
        var near = new MapMesh();
        var far = new MapMesh();
        var rng = new Random(17);
        var spots = new List<(Vector3 At, float Yaw)>();
        // Along the warehouse fronts, and at both ends of the container rows.
        foreach (float x in new[] { -214f, -186f, -140f, -98f, -35f, -5f, 62f, 100f, 176f, 204f })
            spots.Add((new Vector3(x, 0, -117.5f), (float)rng.NextDouble() * 20f - 10f));
        foreach (float x in new[] { -134f, 229f })
            foreach (float z in new[] { -76f, -31f, 44f })
                spots.Add((new Vector3(x, 0, z), 90f + (float)rng.NextDouble() * 30f - 15f));
        foreach (var (at, yaw) in spots)
        {
            // Two or three stacks side by side, of uneven height.
            int stacks = 2 + rng.Next(2);
            for (int k = 0; k < stacks; k++)
            {
                var off = Vector3.Transform(new Vector3(k * 1.35f, 0, (float)rng.NextDouble() * 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
                float turn = yaw + (float)rng.NextDouble() * 8f - 4f;
                int count = 3 + rng.Next(6);
                Stack(near, at + off, turn, count);
                far.Box(at + off, new Vector3(1.2f, count * 0.15f, 1.0f), Wood, turn);
                shade.Apron(at + off, new Vector2(1.2f, 1f), turn, 0.5f, HarbourMap.Lot, 0.6f, 1f / 9f);
                MapParts.Solid(engine, solids, at + off, new Vector3(1.2f, count * 0.15f, 1.0f), turn);
            }
        }
        MapParts.Detailed(engine, "paletler", near, far, 60f, texture: MapParts.ConcreteTexture);
    }

    /// <summary>Pallets one on another: a deck board layer over a darker, narrower layer of blocks.</summary>
    static void Stack(MapMesh m, Vector3 at, float yaw, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var y = new Vector3(0, i * 0.15f, 0);
            m.Box(at + y, new Vector3(1.12f, 0.08f, 0.92f), Runner, yaw, foot: 1f);
            m.Box(at + y + new Vector3(0, 0.08f, 0), new Vector3(1.2f, 0.07f, 1.0f), MapParts.Shade(Wood, 0.9f + 0.1f * (i % 2)), yaw, foot: 1f);
        }
    }
}
