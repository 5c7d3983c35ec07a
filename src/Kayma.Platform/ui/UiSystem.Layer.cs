using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Ui;

// The UI keeps its picture in a layer of its own. Each frame it hashes what every node would draw (as cheap as the
// frame's signature), paints again only the parts of the layer where a node changed, and lays the layer over the
// frame in the tiles that hold something. A driving frame then pays for its changing readouts and one blend of the
// covered pixels, not for every panel, shadow and glyph again; a software rasterizer feels each layer of fill.
public sealed partial class UiSystem
{
    internal readonly record struct Mark(object Id, ulong Hash, UiBox Covered);

    List<Mark> marks = [], lastMarks = [];
    readonly List<Mark> signatureMarks = [];
    readonly List<UiBox> dirty = [];
    static readonly object FocusMark = new(), ListMark = new();
    RenderTexture2D layer;
    bool layerValid;

    const int Tile = 16;
    // Covered tiles as runs along each row of tiles: x0, x1, y0, y1 in window pixels (top-left origin).
    readonly List<(int X0, int X1, int Y0, int Y1)> runs = [];
    bool[] covered = [];

    /// <summary>
    /// Set by the renderer: binds its output again (target, viewport, 2D projection) after the layer was painted.
    /// Without it the UI paints straight into whatever is bound.
    /// </summary>
    internal Action? ReturnToOutput { get; set; }

    /// <summary>Off: the UI is painted into the frame in full every frame (for measuring what painting costs).</summary>
    public bool UseLayer { get; set; } = true;

    /// <summary>Parts of the layer painted again in the last frame; 0 when it was only laid over the frame.</summary>
    public int RepaintedRegions { get; private set; }
    /// <summary>Pixels of the layer painted again in the last frame, and pixels of it laid over the frame.</summary>
    public int RepaintedPixels { get; private set; }
    public int ComposedPixels { get; private set; }

    void DrawLayered()
    {
        if (layerTaken)
        {
            // The renderer laid the layer over the frame in its own copy pass.
            layerTaken = false;
            UpdateCursor();
            return;
        }
        Collect(tick: false);
        var (w, h) = UpdateLayer();
        Compose(w, h);
        UpdateCursor();
    }

    bool layerTaken;

    /// <summary>
    /// Brings the layer up to date now and hands it to the renderer, which lays it over the frame in the pass that
    /// copies the scaled scene to the window (one full-window pass instead of two); the next <see cref="Draw"/>
    /// then paints nothing. False when the UI is not drawn through a layer.
    /// </summary>
    internal bool TryTakeLayer(out Texture2D texture)
    {
        texture = default;
        if (!UseLayer || ReturnToOutput is null || engine.Headless || !Raylib.IsWindowReady()) return false;
        Collect(tick: false);
        UpdateLayer();
        layerTaken = true;
        texture = layer.Texture;
        return true;
    }

    /// <summary>Hashes every node and paints again the boxes where one changed; the layer's size in pixels.</summary>
    (int W, int H) UpdateLayer()
    {
        var p = Painter();
        var size = ScreenSize;
        int w = Math.Max(1, (int)size.X), h = Math.Max(1, (int)size.Y);
        (marks, lastMarks) = (lastMarks, marks);
        HashMarks(p, marks);
        dirty.Clear();
        if (!layerValid || layer.Texture.Width != w || layer.Texture.Height != h)
        {
            if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
            layer = Raylib.LoadRenderTexture(w, h);
            dirty.Add(new UiBox(0, 0, w, h));
        }
        else Changed(lastMarks, marks, dirty);
        RepaintedRegions = 0;
        RepaintedPixels = 0;
        if (dirty.Count > 0)
        {
            Merge(dirty, w, h);
            FindRuns(w, h);
            Repaint(p);
            layerValid = true;
        }
        return (w, h);
    }

    /// <summary>The boxes where the picture differs: both the old and the new place of every node that changed.</summary>
    static void Changed(List<Mark> before, List<Mark> now, List<UiBox> into)
    {
        int n = Math.Max(before.Count, now.Count);
        for (int i = 0; i < n; i++)
        {
            if (i < before.Count && i < now.Count && ReferenceEquals(before[i].Id, now[i].Id)
                && before[i].Hash == now[i].Hash && before[i].Covered == now[i].Covered) continue;
            if (i < before.Count && before[i].Covered.Width > 0) into.Add(before[i].Covered);
            if (i < now.Count && now[i].Covered.Width > 0) into.Add(now[i].Covered);
        }
    }

    /// <summary>Whole pixels with a margin for smoothed edges, inside the window; overlapping boxes become one.</summary>
    static void Merge(List<UiBox> boxes, int w, int h)
    {
        var screen = new UiBox(0, 0, w, h);
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            float x0 = MathF.Floor(b.X) - 2, y0 = MathF.Floor(b.Y) - 2;
            boxes[i] = new UiBox(x0, y0, MathF.Ceiling(b.Right) + 2 - x0, MathF.Ceiling(b.Top) + 2 - y0).Intersect(screen);
        }
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < boxes.Count && !joined; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    if (!Touches(boxes[i], boxes[j])) continue;
                    boxes[i] = UiBox.FromMinMax(Vector2.Min(boxes[i].Min, boxes[j].Min), Vector2.Max(boxes[i].Max, boxes[j].Max));
                    boxes.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
        // Many scattered changes (a new panel, a scene's first frame) cost less as one pass.
        if (boxes.Count > 12)
        {
            var all = boxes[0];
            for (int i = 1; i < boxes.Count; i++) all = UiBox.FromMinMax(Vector2.Min(all.Min, boxes[i].Min), Vector2.Max(all.Max, boxes[i].Max));
            boxes.Clear();
            boxes.Add(all);
        }
    }

    /// <summary>Clears each changed box of the layer and paints into it what the marks place there, in order.</summary>
    void Repaint(UiPainter p)
    {
        Raylib.BeginTextureMode(layer);
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var box in dirty)
        {
            p.Limit = box;
            p.SetClip(box);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Paint(p, marks, box);
            p.Limit = null;
            p.EndClip();
            RepaintedRegions++;
            RepaintedPixels += (int)(box.Width * box.Height);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        ReturnToOutput!();
    }

    /// <summary>The tiles some node covers, as runs along each row.</summary>
    void FindRuns(int w, int h)
    {
        int cols = (w + Tile - 1) / Tile, rows = (h + Tile - 1) / Tile;
        if (covered.Length != cols * rows) covered = new bool[cols * rows];
        else Array.Clear(covered);
        foreach (var m in marks)
        {
            var b = m.Covered;
            if (b.Width <= 0 || b.Height <= 0) continue;
            // Our boxes grow up from the bottom; tiles count down from the top.
            int c0 = Math.Max(0, (int)MathF.Floor((b.X - 2) / Tile)), c1 = Math.Min(cols - 1, (int)MathF.Floor((b.Right + 2) / Tile));
            int r0 = Math.Max(0, (int)MathF.Floor((h - b.Top - 2) / Tile)), r1 = Math.Min(rows - 1, (int)MathF.Floor((h - b.Y + 2) / Tile));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) covered[r * cols + c] = true;
        }
        runs.Clear();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (!covered[r * cols + c]) continue;
                int start = c;
                while (c + 1 < cols && covered[r * cols + c + 1]) c++;
                runs.Add((start * Tile, Math.Min(w, (c + 1) * Tile), r * Tile, Math.Min(h, (r + 1) * Tile)));
            }
        ComposedPixels = 0;
        foreach (var (x0, x1, y0, y1) in runs) ComposedPixels += (x1 - x0) * (y1 - y0);
    }

    /// <summary>
    /// Lays the covered tiles of the layer over the frame. The layer holds colour already weighed by its alpha
    /// (it was painted over transparent black), so it blends as premultiplied: the same pixels as painting directly.
    /// </summary>
    void Compose(int w, int h)
    {
        if (runs.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(layer.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var (x0, x1, y0, y1) in runs)
        {
            float u0 = x0 / (float)w, u1 = x1 / (float)w, v0 = 1f - y0 / (float)h, v1 = 1f - y1 / (float)h;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    void ReleaseLayer()
    {
        if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
        layer = default;
        layerValid = false;
    }
}
