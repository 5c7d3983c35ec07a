/*
 * Renders a row of boxes in a dark scene, takes a screenshot and reduces each box to a letter for
 * its strongest colour, so that a whole picture is checked as a string such as "rgb". DarkRow
 * builds the scene, Shoot runs a frame and samples the picture through PngStats, and Strongest
 * picks the letter. DarkRow and Shoot must get the same count, or the samples miss the boxes. Both
 * tests run at quality levels 0 and 2 and delete their pictures at the end.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

// Draws of one variant in a row share the program and whatever it was last sent: each must still show its own.
public partial class WindowedRenderTests
{
    // Boxes 10 m ahead at x = -3, 0 and 3, in the dark: only what a draw is sent lights it.
    static MeshRenderer[] DarkRow(Engine.Engine engine, int count)
    {
        var cam = new SceneObject(engine, "cam").AddComponent<Camera>();
        cam.ClearColor = new Vector4(0, 0, 0, 1);
        var settings = RenderWorld.Of(engine).Settings;
        settings.Fog = false;
        settings.AmbientSky = settings.AmbientGround = settings.RimColor = Vector3.Zero;
        var row = new MeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            row[i] = new SceneObject(engine, "box" + i).AddComponent<MeshRenderer>();
            row[i].Mesh = MeshBuilder.Box(new Vector3(2f));
            // Two boxes land at -3 and 3. Math.Max keeps a single box from dividing by zero and
            // puts it at -3.
            row[i].Transform.Position = new Vector3(-3f + 6f * i / Math.Max(1, count - 1), 0, 10);
        }
        return row;
    }

    static (byte R, byte G, byte B)[] Shoot(Engine.Engine engine, Platform.Render.Raylib.RaylibRenderer renderer, string path, int count)
    {
        engine.RunFrame(1f / 60f);
        Assert.True(renderer.Screenshot(path));
        var p = PngStats.Read(path);
        // Each box's front face, 9 m away, projected with the camera's 60° height.
        float halfWidth = 9f * MathF.Tan(MathF.PI / 6f) * p.Width / p.Height;
        // Repeats DarkRow's x formula, left to right. In a 1600 × 900 picture halfWidth is about
        // 9.24, so x = -3 is read at pixel 540 and x = 3 at 1059. The middle row fits because
        // camera and boxes are at the same height.
        return Enumerable.Range(0, count)
            .Select(i => p.Pixel((int)((0.5f + (-3f + 6f * i / Math.Max(1, count - 1)) / halfWidth * 0.5f) * p.Width), p.Height / 2))
            .ToArray();
    }

    /// <summary>
    /// A channel must lead both others by more than 60. Black, grey and mixed colours give '?',
    /// which matches no expected string: (200, 150, 0) is not 'r'.
    /// </summary>
    static char Strongest((byte R, byte G, byte B) c) =>
        c.R > c.G + 60 && c.R > c.B + 60 ? 'r' : c.G > c.R + 60 && c.G > c.B + 60 ? 'g' : c.B > c.R + 60 && c.B > c.G + 60 ? 'b' : '?';

    [WindowedFact]
    public void DrawsOfOneVariantEachShowTheirOwnMaterial()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        var row = DarkRow(engine, 3);
        // The base colour is black, so the colour seen has to come from Emission.
        Material Glowing(Vector3 c) => new() { Color = new Vector4(0, 0, 0, 1), Emission = new Vector4(c, 1), Smoothness = 0f };
        var red = Glowing(Vector3.UnitX);
        var green = Glowing(Vector3.UnitY);
        var blue = Glowing(Vector3.UnitZ);
        try
        {
            foreach (var level in new[] { 0, 2 })
            {
                engine.QualityLevel = level;
                (row[0].Material, row[1].Material, row[2].Material) = (red, green, blue);
                Assert.Equal("rgb", new string(Shoot(engine, renderer, Path.Combine(dir, $"rgb-{level}.png"), 3).Select(Strongest).ToArray()));
                // Swapped, and one material changed in place, in the next frame.
                (row[0].Material, row[1].Material, row[2].Material) = (blue, red, green);
                // The right-hand box wears this material, so it must now show red: hence "brr",
                // not "brg".
                green.Emission = new Vector4(Vector3.UnitX, 1);
                Assert.Equal("brr", new string(Shoot(engine, renderer, Path.Combine(dir, $"brr-{level}.png"), 3).Select(Strongest).ToArray()));
                // Put back because the next level expects "rgb" from the same three materials.
                green.Emission = new Vector4(Vector3.UnitY, 1);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowedFact]
    public void DrawsOfOneVariantEachGetTheLampsThatReachThem()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        var row = DarkRow(engine, 2);
        // One material, one lamp each: the same variant, told apart only by the lights each draw is sent.
        var white = new Material { Color = Vector4.One, Smoothness = 0f };
        foreach (var (box, colour) in row.Zip(new[] { new Vector4(1, 0, 0, 1), new Vector4(0, 0, 1, 1) }))
        {
            box.Material = white;
            var lamp = new SceneObject(engine, "lamp").AddComponent<Light>();
            lamp.Type = LightType.Point;
            // Reaches its own box, whose front face is 1 m from the lamp, but not the other, whose
            // nearest side is 5 m away across the row.
            lamp.Range = 2.5f;
            lamp.Intensity = 3f;
            lamp.Color = colour;
            // Towards the camera, so that the lit face is the one in the picture.
            lamp.Transform.Position = box.Transform.Position - new Vector3(0, 0, 2f);
        }
        try
        {
            foreach (var level in new[] { 0, 2 })
            {
                engine.QualityLevel = level;
                var seen = Shoot(engine, renderer, Path.Combine(dir, $"lamps-{level}.png"), 2);
                Assert.True(new string(seen.Select(Strongest).ToArray()) == "rb", $"level {level}: {string.Join(", ", seen)}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
