using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>
/// Lit: sun, ambient, fog, point lights, shadows. Unlit: colour and texture only (still fogged).
/// Transparent: lit and alpha-blended, drawn after the opaque ones, back to front. Reflective: lit, mixed with
/// the texture "_ReflectionTex" sampled in screen space (mirrored left to right) by the global "_reflectionFactor".
/// </summary>
public enum ShaderKind { Lit, Unlit, Transparent, Reflective }

/// <summary>How a mesh is shaded: a shader, a colour, an optional texture and named shader properties.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public ShaderKind Shader { get; set; } = ShaderKind.Lit;
    public Vector4 Color { get; set; } = Vector4.One;
    public Texture? Texture { get; set; }
    public float Smoothness { get; set; } = 0.3f;
    public Vector4 Emission { get; set; }
    /// <summary>How strongly the scene's rim colour lights the mesh's silhouette (0 none; cars about 0.5).</summary>
    public float Rim { get; set; }
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Vector4> Vectors = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Texture> Textures = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => Floats[name] = value;
    public float GetFloat(string name) => Floats.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => Vectors[name] = value;
    public Vector4 GetVector(string name) => Vectors.GetValueOrDefault(name);
    public void SetTexture(string name, Texture value) => Textures[name] = value;
    public Texture? GetTexture(string name) => Textures.GetValueOrDefault(name);
}

/// <summary>A texture: procedural pixels (RGBA8, rows from the bottom up) or a render target's colour buffer.</summary>
public class Texture
{
    /// <summary>The renderer's handle of the uploaded pixels.</summary>
    internal object? Gpu;

    public Texture(int width, int height, byte[]? rgba = null)
    {
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public bool Repeat { get; set; } = true;
    /// <summary>Smooth (bilinear, mipmapped) sampling; false picks the nearest texel.</summary>
    public bool Filtered { get; set; } = true;
    public void MarkChanged() => Version++;
}

/// <summary>A texture a camera can render into; its pixels live on the GPU only.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24) : base(Math.Max(1, width), Math.Max(1, height), [])
    {
        DepthBits = depthBits;
        Repeat = false;
    }

    public int DepthBits { get; }
}
