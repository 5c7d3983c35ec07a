/*
 * Lays each active label's text out as textured quads in world space. DrawLabels sets the depth,
 * culling and blend state once, works out a size for each label, then calls DrawText for the eight
 * shifted outline copies and again for the letters. DrawText walks the text and hands each glyph's
 * corners to Corner, which the particles use too. Depth writes and culling come back only after
 * the loop, when each label's batch has already been drawn.
 */
using System.Numerics;
using Kayma.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// Text standing in the world (name tags): glyph quads from the UI's font atlas, laid along each label's axes.
public sealed partial class RaylibRenderer
{
    FontAtlas? labelFonts;
    /// <summary>
    /// Directions the outline copies are shifted in; the diagonals use 0.7 so that they reach about
    /// as far (0.99) as the straight ones.
    /// </summary>
    static readonly Vector2[] rim = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f)];

    void DrawLabels(Camera cam, int viewPixels)
    {
        if (engine is null) return;
        var labels = WorldLabel.ActiveOf(engine);
        if (labels.Count == 0) return;
        labelFonts ??= new FontAtlas();
        Rlgl.DrawRenderBatchActive();
        // The outline copies and the letters lie in one plane: with no depth written none can hide
        // another, and the letters end on top by being drawn last.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0 || (cam.CullingMask & (1 << (label.SceneObject.Layer & 31))) == 0) continue;
            var font = labelFonts.Get(label.Bold, 110, out float atlasSize);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            float distance = Vector3.Dot(label.Transform.Position - cam.Transform.Position, cam.Transform.Forward);
            float height = label.HeightAt(distance, viewPixels, cam.FieldOfView);
            // World units per atlas pixel: a height of 0.22 at an atlas size of 110 gives 0.002.
            float scale = height / atlasSize;
            // Laid out with the UI's own advances, as its labels are; measured once for the rim and the letters.
            var face = FontFace.Get(label.Bold);
            float width = face.Measure(label.Text, atlasSize) * scale;
            if (label.OutlineColor.W > 0.001f)
                foreach (var d in rim) DrawText(label, font, face, atlasSize, scale, width, height, d * (height * 0.05f), label.OutlineColor);
            DrawText(label, font, face, atlasSize, scale, width, height, Vector2.Zero, label.Color);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            drawCallsThisFrame++;
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static unsafe void DrawText(WorldLabel label, Font font, FontFace face, float atlasSize, float scale, float width, float height, Vector2 shift, Vector4 color)
    {
        var t = label.Transform;
        var right = t.Right;
        var up = t.Up;
        // The text's top left corner, centred on the label: text 2 wide and 0.5 high starts 1 to
        // the left and 0.25 up.
        var origin = t.Position + right * (shift.X - width / 2f) + up * (shift.Y + height / 2f);
        var c = Vector4.Clamp(color, Vector4.Zero, Vector4.One) * 255f;
        Rlgl.Color4ub((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pen = 0f;
        foreach (var r in label.Text.EnumerateRunes())
        {
            int g = RL.GetGlyphIndex(font, r.Value);
            var rec = font.Recs[g];
            var info = font.Glyphs[g];
            if (rec.Width > 0 && rec.Height > 0)
            {
                // Pixels of the atlas run down from the line's top; the label's up axis runs up.
                float x0 = (pen + info.OffsetX) * scale, x1 = x0 + rec.Width * scale;
                float y0 = -info.OffsetY * scale, y1 = y0 - rec.Height * scale;
                float u0 = rec.X / texW, u1 = (rec.X + rec.Width) / texW, v0 = rec.Y / texH, v1 = (rec.Y + rec.Height) / texH;
                Corner(origin + right * x0 + up * y1, u0, v1);
                Corner(origin + right * x1 + up * y1, u1, v1);
                Corner(origin + right * x1 + up * y0, u1, v0);
                Corner(origin + right * x0 + up * y0, u0, v0);
            }
            // A glyph with an empty rectangle draws no quad but still moves the pen; the advance
            // comes from the face that measured the width, which keeps the text centred.
            pen += face.Advance(r.Value, atlasSize);
        }
    }
}
