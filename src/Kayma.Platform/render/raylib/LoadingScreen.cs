using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

/// <summary>The loading screen: a dark backdrop with a soft glow, the game's name, the scene and a progress bar.</summary>
internal sealed class LoadingScreen : IDisposable
{
    // The font the game ships beside itself: a packaged game cannot count on the system having one.
    static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");
    Font font;
    bool ownFont;

    public LoadingScreen()
    {
        if (File.Exists(FontPath))
        {
            // ASCII and the Turkish letters, for scene names such as "menü".
            var cps = Enumerable.Range(32, 95).Concat("çÇğĞıİöÖşŞüÜ".Select(c => (int)c)).ToArray();
            font = RL.LoadFontEx(FontPath, 96, cps, cps.Length);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ownFont = font.Texture.Id != 0;
        }
        if (!ownFont) font = RL.GetFontDefault();
    }

    public void Draw(int w, int h, string sceneName, float progress)
    {
        RL.DrawRectangleGradientV(0, 0, w, h, new Color(18, 20, 28, 255), new Color(6, 6, 10, 255));
        var centre = new Vector2(w * 0.5f, h * 0.42f);
        RL.DrawCircleGradient((int)centre.X, (int)centre.Y, h * 0.55f, new Color(200, 70, 30, 40), new Color(0, 0, 0, 0));

        float titleSize = h * 0.16f;
        var title = RL.MeasureTextEx(font, "Kayma", titleSize, titleSize * 0.04f);
        var titlePos = new Vector2(centre.X - title.X * 0.5f, centre.Y - title.Y * 0.5f);
        RL.DrawTextEx(font, "Kayma", titlePos + new Vector2(4, 5), titleSize, titleSize * 0.04f, new Color(0, 0, 0, 160));
        RL.DrawTextEx(font, "Kayma", titlePos, titleSize, titleSize * 0.04f, new Color(245, 240, 232, 255));
        // A tyre-mark underline, as a nod to what the game is about.
        float lineY = titlePos.Y + title.Y + h * 0.01f;
        RL.DrawRectangleGradientH((int)(centre.X - title.X * 0.5f), (int)lineY, (int)title.X, Math.Max(3, h / 140), new Color(230, 90, 30, 0), new Color(230, 90, 30, 255));

        float barW = w * 0.42f, barH = Math.Max(8f, h * 0.018f);
        var bar = new Rectangle(centre.X - barW * 0.5f, h * 0.72f, barW, barH);
        RL.DrawRectangleRounded(bar, 1f, 12, new Color(255, 255, 255, 28));
        float p = Math.Clamp(progress, 0f, 1f);
        if (p > 0.001f)
            RL.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, MathF.Max(barH, barW * p), barH), 1f, 12, new Color(236, 104, 36, 255));

        float textSize = Math.Max(14f, h * 0.028f);
        string label = $"{sceneName}   {(int)(p * 100)}%";
        var size = RL.MeasureTextEx(font, label, textSize, 1);
        RL.DrawTextEx(font, label, new Vector2(centre.X - size.X * 0.5f, bar.Y + barH + textSize * 0.8f), textSize, 1, new Color(170, 172, 182, 255));
    }

    public void Dispose()
    {
        if (ownFont) RL.UnloadFont(font);
        ownFont = false;
    }
}
