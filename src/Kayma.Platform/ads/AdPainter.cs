using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Ads;

/// <summary>Draws the house ads with the window's 2D calls (origin top left); the banner and its screen here.</summary>
static partial class AdPainter
{
    static Color C(Vector4 v, float alpha = 1f) =>
        new((byte)(Math.Clamp(v.X, 0, 1) * 255), (byte)(Math.Clamp(v.Y, 0, 1) * 255), (byte)(Math.Clamp(v.Z, 0, 1) * 255),
            (byte)(Math.Clamp(v.W * alpha, 0, 1) * 255));

    static void Text(string text, float x, float y, float size, Color color) =>
        Raylib.DrawText(text, (int)x, (int)y, Math.Max(1, (int)size), color);

    static void TextCentered(string text, float cx, float y, float size, Color color) =>
        Text(text, cx - Raylib.MeasureText(text, Math.Max(1, (int)size)) / 2f, y, size, color);

    static Rectangle R(AdRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The strip: the current house banner with an accent bar, a little car and the ad mark.</summary>
    public static void Banner(HouseBanner banner, AdRect rect, float time)
    {
        var c = banner.Creative;
        Raylib.DrawRectangleRec(R(rect), C(c.Background));
        Raylib.DrawRectangle((int)rect.X, (int)rect.Y, (int)(rect.Height * 0.12f), (int)rect.Height, C(c.Accent));
        float h = rect.Height;
        Text(c.Title, rect.X + h * 0.3f, rect.Y + h * 0.14f, h * 0.38f, C(c.Accent));
        Text(c.Line, rect.X + h * 0.3f, rect.Y + h * 0.58f, h * 0.26f, Color.RayWhite);
        // A car that rocks as if sliding keeps the strip alive between rotations.
        var car = new Vector2(rect.X + rect.Width - h * 1.3f, rect.Y + h * 0.55f);
        Car(car, h * 0.9f, MathF.Sin(time * 2f) * 12f, C(c.Accent));
        Text("AD", rect.X + rect.Width - h * 0.42f, rect.Y + h * 0.06f, h * 0.2f, new Color(255, 255, 255, 160));
        Raylib.DrawRectangleLinesEx(R(rect), 1f, new Color(0, 0, 0, 120));
    }

    /// <summary>What a click on the banner opens: a card about the promotion, closed by a click, Enter or Esc.</summary>
    public static void BannerScreen(HouseBanner banner, float w, float h)
    {
        var c = banner.Creative;
        Raylib.DrawRectangle(0, 0, (int)w, (int)h, new Color(0, 0, 0, 200));
        var card = new Rectangle(w * 0.2f, h * 0.2f, w * 0.6f, h * 0.6f);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, C(c.Background));
        TextCentered(c.Title, w / 2f, card.Y + card.Height * 0.15f, h * 0.09f, C(c.Accent));
        TextCentered(c.Line, w / 2f, card.Y + card.Height * 0.38f, h * 0.045f, Color.RayWhite);
        Car(new Vector2(w / 2f, card.Y + card.Height * 0.66f), h * 0.22f, -8f, C(c.Accent));
        TextCentered("click, Enter or Esc to go back", w / 2f, card.Y + card.Height * 0.86f, h * 0.03f, Color.LightGray);
    }

    /// <summary>A side view of a car: body, cabin, two wheels, tilted by degrees.</summary>
    static void Car(Vector2 at, float length, float tiltDegrees, Color body)
    {
        float l = length, hgt = length * 0.28f;
        Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, l, hgt), new Vector2(l / 2f, hgt / 2f), tiltDegrees, body);
        Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y - hgt * 0.8f, l * 0.5f, hgt * 0.7f), new Vector2(l * 0.25f, hgt * 0.35f), tiltDegrees,
            new Color(body.R / 2, body.G / 2, body.B / 2, body.A));
        float rad = tiltDegrees * MathF.PI / 180f;
        var axis = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var down = new Vector2(-axis.Y, axis.X) * hgt * 0.5f;
        foreach (var side in new[] { -0.32f, 0.32f })
        {
            var wheel = at + axis * (l * side) + down;
            Raylib.DrawCircleV(wheel, hgt * 0.42f, new Color(20, 20, 20, 255));
            Raylib.DrawCircleV(wheel, hgt * 0.18f, new Color(170, 170, 170, 255));
        }
    }
}
