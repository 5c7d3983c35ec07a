using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Render.Raylib;

// A planar reflection's image is read only where a reflective mesh shows it: each of its fragments samples the
// image at its own place on the screen, mirrored left to right. So the mirror view is drawn inside the outline of
// those meshes on the screen alone (and not at all when none is in view); the rest of its image is never read.
public sealed partial class RaylibRenderer
{
    // Texels of the image kept round the outline: the blur's reach and the bilinear filter's.
    const int MirrorMargin = 4;
    // The screen camera whose pre-render step is running: the view a mirror drawn now is made for.
    Camera? preparing;

    /// <summary>
    /// The part of <paramref name="image"/> (pixels from the bottom left) that the meshes reflecting it can show in
    /// <see cref="preparing"/>'s view; false when all of it must be drawn: no such view, no mesh that reflects it
    /// yet, or a material that shows the image some other way.
    /// </summary>
    bool MirrorWindow(RenderWorld world, RenderTexture image, QualitySettings q, out (int X, int Y, int W, int H) window)
    {
        window = default;
        if (preparing is not { IsAlive: true } eye) return false;
        var toCamera = eye.WorldToCamera;
        var at = eye.Transform.Position;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        bool reflected = false;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawable(r, eye)) continue;
            var mat = r.Material;
            if (ReferenceEquals(mat.Texture, image)) return false;
            if (mat.Shader != ShaderKind.Reflective || !ReferenceEquals(mat.GetTexture("_ReflectionTex"), image)) continue;
            reflected = true;
            if (r.MeshFor(at, q.LodScale) is { } mesh) eye.ViewportBounds(mesh.Bounds, r.Transform.LocalToWorld, toCamera, ref lo, ref hi);
        }
        if (!reflected) return false;
        window = MirrorPixels(lo, hi, image.Width, image.Height);
        return true;
    }

    /// <summary>Whether a mesh's box can reach into the mirror view's window: the rest of the view is not drawn.</summary>
    bool InWindow(Camera cam, in Matrix4x4 toCamera, Bounds box, in Matrix4x4 localToWorld, int width, int height)
    {
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        if (!cam.ViewportBounds(box, localToWorld, toCamera, ref lo, ref hi)) return false;
        return lo.X * width < scissor.X + scissor.W && hi.X * width > scissor.X
            && lo.Y * height < scissor.Y + scissor.H && hi.Y * height > scissor.Y;
    }

    /// <summary>Viewport bounds in the view to the image's pixels: mirrored across, with the margin, inside the image.</summary>
    internal static (int X, int Y, int W, int H) MirrorPixels(Vector2 lo, Vector2 hi, int width, int height)
    {
        if (lo.X > hi.X || lo.Y > hi.Y) return default;
        int x0 = Math.Clamp((int)MathF.Floor((1f - hi.X) * width) - MirrorMargin, 0, width);
        int x1 = Math.Clamp((int)MathF.Ceiling((1f - lo.X) * width) + MirrorMargin, 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(lo.Y * height) - MirrorMargin, 0, height);
        int y1 = Math.Clamp((int)MathF.Ceiling(hi.Y * height) + MirrorMargin, 0, height);
        return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : default;
    }
}
