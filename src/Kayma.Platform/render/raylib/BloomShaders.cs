namespace Kayma.Platform.Render.Raylib;

// Fragment stages of the glow, over raylib's default vertex stage (fragTexCoord, fragColor).
internal static class BloomShaders
{
    /// <summary>
    /// Half size to quarter size, keeping what is bright: four bilinear taps (each the mean of four half-size
    /// pixels) so a lamp a few pixels wide is not missed, then a soft knee above the threshold.
    /// </summary>
    public const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = max(max(texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb,
                             texture(texture0, fragTexCoord + vec2(texel.x, -texel.y)).rgb),
                         max(texture(texture0, fragTexCoord + vec2(-texel.x, texel.y)).rgb,
                             texture(texture0, fragTexCoord + vec2(texel.x, texel.y)).rgb));
            float peak = max(c.r, max(c.g, c.b));
            // Brightness that is colour as well: a white wall in the sun stays out, a lamp or a brake light glows.
            float k = smoothstep(threshold, 1.0, peak);
            finalColor = vec4(c * k, 1.0);
        }
        """;

    /// <summary>One direction of a nine-tap Gaussian in five bilinear taps.</summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227027;
            c += (texture(texture0, fragTexCoord + step * 1.384615).rgb + texture(texture0, fragTexCoord - step * 1.384615).rgb) * 0.316216;
            c += (texture(texture0, fragTexCoord + step * 3.230769).rgb + texture(texture0, fragTexCoord - step * 3.230769).rgb) * 0.070270;
            finalColor = vec4(c, 1.0);
        }
        """;
}
