using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render;

/// <summary>Writes a texture's pixels as PNG; no window is needed, so a build step can run it.</summary>
public static class TexturePng
{
    public static unsafe bool Save(Texture texture, string path)
    {
        fixed (byte* data = texture.Pixels)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.ExportImage(image, path);
        }
    }
}
