/*
 * Decodes a PNG into RGBA bytes and works out the mean and standard deviation of its luma, so that
 * tests can check a picture. Read walks the chunks, joins and inflates the image data, undoes each
 * row's filter with Paeth's help and widens the pixels to four channels. Pixel then looks up a
 * single colour in the result.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kayma.Platform.Tests.Render;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what the renderer writes) and measures its brightness spread.</summary>
sealed record PngStats(int Width, int Height, double LumaMean, double LumaStdDev, byte[] Rgba)
{
    public (byte R, byte G, byte B) Pixel(int x, int yFromTop)
    {
        int i = (yFromTop * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngStats Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The first chunk follows the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                channels = data[9] == 6 ? 4 : data[9] == 2 ? 3 : throw new NotSupportedException($"colour type {data[9]}");
            }
            else if (type == "IDAT") idat.Write(data);
            // Length, type and checksum take 4 bytes each, 12 in all, around the data; the
            // checksum is not compared.
            pos += 12 + len;
        }
        // IDAT chunks are pieces of one zlib stream, so they can be inflated only after all are
        // joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var img = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each row is a filter byte and then stride bytes: with 2 RGB pixels a row, row 1
            // starts at byte 7.
            int f = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = src[y * (stride + 1) + 1 + x];
                // Neighbours come from the decoded img, not src, and count as 0 outside the
                // picture.
                int a = x >= channels ? img[y * stride + x - channels] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? img[(y - 1) * stride + x - channels] : 0;
                // The cast wraps as PNG filters require: 250 + 10 becomes 4.
                img[y * stride + x] = (byte)(f switch
                {
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => v,
                });
            }
        }
        var rgba = new byte[width * height * 4];
        double sum = 0, sum2 = 0;
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = img[i * channels]; rgba[i * 4 + 1] = img[i * channels + 1]; rgba[i * 4 + 2] = img[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? img[i * channels + 3] : (byte)255;
            double l = 0.299 * rgba[i * 4] + 0.587 * rgba[i * 4 + 1] + 0.114 * rgba[i * 4 + 2];
            sum += l; sum2 += l * l;
        }
        int n = Math.Max(1, width * height);
        double mean = sum / n;
        // Rounding can take the variance of a flat picture just below zero, and its root would be
        // NaN.
        return new PngStats(width, height, mean, Math.Sqrt(Math.Max(0, sum2 / n - mean * mean)), rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, as the PNG filter defines.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
