namespace Kayma.Platform.Render.Raylib;

// Fragment stages of the glow, over raylib's default vertex stage (fragTexCoord, fragColor).
internal static class BloomShaders
{
    /// <summary>
    /// What is bright, blurred across in the same pass: each of the nine-tap Gaussian's five bilinear taps keeps
    /// only its light above the threshold, with a soft knee.
    /// </summary>
    public const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        uniform float threshold;
        out vec4 finalColor;
        // Brightness that is colour as well: a white wall in the sun stays out, a lamp or a brake light glows.
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            return c * smoothstep(threshold, 1.0, max(c.r, max(c.g, c.b)));
        }
        void main()
        {
            vec3 c = bright(fragTexCoord) * 0.227027;
            c += (bright(fragTexCoord + step * 1.384615) + bright(fragTexCoord - step * 1.384615)) * 0.316216;
            c += (bright(fragTexCoord + step * 3.230769) + bright(fragTexCoord - step * 3.230769)) * 0.070270;
            finalColor = vec4(c, 1.0);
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
