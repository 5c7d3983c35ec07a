/*
 * Paints one frame of the full-screen ad from the state of a HouseVideo. Video is the entry point,
 * called by AdOverlay.Draw after the game's UI. It layers the scene back to front, so call order
 * decides what covers what. Nothing is remembered between frames: motion comes from the elapsed
 * time and the slide's phase, sizes from the window. Colour, text and car helpers come from the
 * other half of the class.
 */
using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Ads;

// The full-screen rewarded video: a sliding car or a scrolling track, titles, countdown and close button.
static partial class AdPainter
{
    public static void Video(HouseVideo video, float w, float h)
    {
        var (slide, phase) = video.Current;
        float t = video.Elapsed;
        // Halving Ground halves its alpha too, so 0.5 is added back: an opaque ground stays opaque
        // at the darker top.
        Raylib.DrawRectangleGradientV(0, 0, (int)w, (int)h, C(slide.Ground * 0.5f + new Vector4(0, 0, 0, 0.5f)), C(slide.Ground));

        if (slide.Kind == HousePromo.SlideKind.Map) Track(w, h, t, slide);
        else Road(w, h, t);
        if (slide.Kind != HousePromo.SlideKind.Map) DriftingCar(w, h, t, phase, C(slide.Body));

        // Titles slide in at the start of each slide.
        float ease = 1f - MathF.Pow(1f - Math.Clamp(phase * 4f, 0f, 1f), 3f);
        // The ease is cubic and finishes in the slide's first quarter. At phase 0.125 it is 1 -
        // 0.5³ = 0.875, putting the titles at 0.0025w on their way from -0.4w to 0.06w.
        float titleX = -w * 0.4f + ease * (w * 0.4f + w * 0.06f);
        Text(slide.Title, titleX, h * 0.1f, h * 0.11f, Color.RayWhite);
        Text(slide.Line, titleX, h * 0.23f, h * 0.045f, new Color(230, 230, 230, 255));

        Countdown(video, w, h);
        Raylib.DrawRectangle(0, (int)(h - h * 0.012f), (int)(w * video.Progress), (int)(h * 0.012f), new Color(255, 170, 40, 255));
        Text("AD", h * 0.02f, h * 0.02f, h * 0.03f, new Color(255, 255, 255, 150));
    }

    /// <summary>Dashed lane lines rushing past give the speed.</summary>
    static void Road(float w, float h, float t)
    {
        float top = h * 0.55f;
        Raylib.DrawRectangle(0, (int)top, (int)w, (int)(h * 0.35f), new Color(45, 45, 50, 255));
        // The pattern repeats every two dashes, 0.16w, so wrapping there shows no jump. At t = 1
        // the shift is 0.9w % 0.16w = 0.1w.
        float dash = w * 0.08f, offset = (t * w * 0.9f) % (dash * 2f);
        for (float x = -offset; x < w; x += dash * 2f)
            Raylib.DrawRectangle((int)x, (int)(top + h * 0.17f), (int)dash, (int)(h * 0.012f), new Color(235, 235, 235, 255));
    }

    /// <summary>The car swings its tail out and back while smoke puffs trail behind it.</summary>
    static void DriftingCar(float w, float h, float t, float phase, Color body)
    {
        var at = new Vector2(w * (0.35f + 0.25f * phase), h * 0.68f + MathF.Sin(t * 1.7f) * h * 0.03f);
        float angle = MathF.Sin(t * 2.2f) * 14f;
        for (int i = 1; i <= 6; i++)
        {
            // Older puffs are larger and fainter: the third has alpha 75, the sixth 0.
            float age = i / 6f;
            var puff = at - new Vector2(w * 0.05f * i, -h * 0.02f * MathF.Sin(t * 3f + i));
            Raylib.DrawCircleV(puff, h * (0.02f + 0.03f * age), new Color(220, 220, 220, (int)(150 * (1f - age))));
        }
        Car(at, h * 0.36f, angle, body);
    }

    /// <summary>A winding track scrolling by, with the map's ground around it.</summary>
    static void Track(float w, float h, float t, HousePromo.Slide slide)
    {
        Vector2 Point(float x) => new(x, h * 0.62f + MathF.Sin((x / w) * 6f + t * 1.5f) * h * 0.14f);
        var asphalt = new Color(50, 50, 56, 255);
        var prev = Point(0f);
        // The extra pixel in the bound keeps rounding in the summed steps from dropping the last
        // segment.
        for (float x = w / 60f; x <= w + 1f; x += w / 60f)
        {
            var p = Point(x);
            Raylib.DrawLineEx(prev, p, h * 0.16f, asphalt);
            // The radius is half the road's width, which rounds the joints between segments.
            Raylib.DrawCircleV(p, h * 0.08f, asphalt);
            Raylib.DrawLineEx(prev, p, h * 0.01f, C(slide.Body, 0.8f));
            prev = p;
        }
        var marker = Point((t * w * 0.25f) % w);
        Raylib.DrawCircleV(marker, h * 0.03f, new Color(255, 170, 40, 255));
    }

    /// <summary>A ring that empties with the seconds left; the close button takes its place at the end.</summary>
    static void Countdown(HouseVideo video, float w, float h)
    {
        // AdControls tests presses against this same rectangle, so the drawn button and its
        // pressable area agree.
        var close = AdLayout.Close(w, h);
        var center = close.Center;
        float r = close.Width / 2f;
        if (!video.CloseVisible)
        {
            Raylib.DrawCircleV(center, r, new Color(0, 0, 0, 150));
            // The arc starts at the top, -90°. At progress 0.25 it ends at 180°, leaving three
            // quarters of the ring.
            Raylib.DrawRing(center, r * 0.78f, r * 0.95f, -90f, -90f + 360f * (1f - video.Progress), 48, new Color(255, 255, 255, 230));
            TextCentered(video.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), center.X, center.Y - r * 0.45f, r * 0.9f, Color.RayWhite);
            return;
        }
        Raylib.DrawRectangleRounded(R(close), 0.3f, 8, new Color(20, 20, 20, 220));
        float k = r * 0.45f;
        Raylib.DrawLineEx(center - new Vector2(k, k), center + new Vector2(k, k), r * 0.18f, Color.RayWhite);
        Raylib.DrawLineEx(center - new Vector2(k, -k), center + new Vector2(k, -k), r * 0.18f, Color.RayWhite);
        TextCentered("REWARD EARNED", w / 2f, h * 0.42f, h * 0.07f, new Color(255, 200, 60, 255));
    }
}
