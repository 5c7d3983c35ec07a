using System.Numerics;

namespace Kayma.Platform.Ui;

/// <summary>The kit's palette and sizes, in reference units; scenes may change them before building.</summary>
public static class UiTheme
{
    public static Vector4 Panel = Rgb(0x161c2c, 0.92f);
    public static Vector4 PanelLight = Rgb(0x222b42, 0.96f);
    public static Vector4 Field = Rgb(0x0e1320, 0.9f);
    /// <summary>A slider's empty track: lighter than panels and fields, so the track shows on either.</summary>
    public static Vector4 SliderTrack = Rgb(0x4a5676);
    public static Vector4 Accent = Rgb(0xff7a1a);
    public static Vector4 AccentSoft = Rgb(0xffa45c);
    public static Vector4 Secondary = Rgb(0x2f3b5c);
    public static Vector4 Text = Rgb(0xf4f6fb);
    public static Vector4 TextDim = Rgb(0x9aa3b8);
    public static Vector4 Focus = Rgb(0x5cc8ff);
    public static Vector4 Shadow = new(0, 0, 0, 0.45f);
    public static float Radius = 18f;
    public static float FontSize = 36f;

    /// <summary>A colour from 0xRRGGBB and an alpha.</summary>
    public static Vector4 Rgb(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);

    internal static Vector4 Fade(Vector4 c, float alpha) => c with { W = c.W * alpha };
}
