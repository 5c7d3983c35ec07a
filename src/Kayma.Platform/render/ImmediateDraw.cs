using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>
/// Immediate-mode drawing into the image being rendered, for a script's after-render step: orthographic,
/// in screen pixels from the bottom left (<see cref="LoadPixelMatrix"/>) or in 0..1 units (<see cref="LoadOrtho"/>).
/// Headless every call does nothing.
/// </summary>
public static class ImmediateDraw
{
    static IImmediateDraw Target => RenderWorld.Current.Immediate ?? NoImmediate.Instance;

    public static void PushMatrix() => Target.PushMatrix();
    public static void PopMatrix() => Target.PopMatrix();
    /// <summary>An orthographic projection where the screen spans 0..1 in x and y.</summary>
    public static void LoadOrtho() => Target.LoadOrtho(1f, 1f);
    /// <summary>An orthographic projection in screen pixels, origin at the bottom left.</summary>
    public static void LoadPixelMatrix() => Target.LoadOrtho(Screen.Width, Screen.Height);

    /// <summary>
    /// Makes a material's first pass the one the next quads use (its colour and texture). A reflective floor
    /// material draws nothing here: the floor samples its reflection texture itself.
    /// </summary>
    public static void SetPass(Material material) => Target.SetMaterial(material);

    /// <summary>One quad; corners in order, each with its texture coordinate.</summary>
    public static void Quad(Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, Vector3 d, Vector2 uvD) =>
        Target.Quad(a, uvA, b, uvB, c, uvC, d, uvD);

    public static void Rect(float x, float y, float width, float height, Vector4 color)
    {
        Target.SetColor(color, null);
        Target.Quad(new(x, y, 0), new(0, 0), new(x + width, y, 0), new(1, 0),
            new(x + width, y + height, 0), new(1, 1), new(x, y + height, 0), new(0, 1));
    }

    public static void Texture(Texture texture, float x, float y, float width, float height, Vector4? tint = null)
    {
        Target.SetColor(tint ?? Vector4.One, texture);
        Target.Quad(new(x, y, 0), new(0, 0), new(x + width, y, 0), new(1, 0),
            new(x + width, y + height, 0), new(1, 1), new(x, y + height, 0), new(0, 1));
    }

    public static void Line(Vector2 a, Vector2 b, Vector4 color, float width = 1f)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-12f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        Target.SetColor(color, null);
        Target.Quad(new(a - n, 0), default, new(b - n, 0), default, new(b + n, 0), default, new(a + n, 0), default);
    }
}

/// <summary>The device side of immediate drawing.</summary>
internal interface IImmediateDraw
{
    void PushMatrix();
    void PopMatrix();
    void LoadOrtho(float width, float height);
    void SetMaterial(Material material);
    void SetColor(Vector4 color, Texture? texture);
    void Quad(Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, Vector3 d, Vector2 uvD);
}

sealed class NoImmediate : IImmediateDraw
{
    public static readonly NoImmediate Instance = new();
    public void PushMatrix() { }
    public void PopMatrix() { }
    public void LoadOrtho(float width, float height) { }
    public void SetMaterial(Material material) { }
    public void SetColor(Vector4 color, Texture? texture) { }
    public void Quad(Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, Vector3 d, Vector2 uvD) { }
}
