namespace Kayma.Platform.Render.Raylib;

// GLSL 330 sources. One lit program, specialised by defines into the unlit, transparent and reflective variants,
// by the shadow filter, the reflection's blur, whether there is a texture to sample and how many point lights reach the mesh: a software rasterizer runs both sides of a branch, so
// what a view does not use is compiled out rather than skipped by a uniform.
// Lighting is computed in the renderer's (right-handed) world space; uniforms arrive already converted.
internal static class ShaderSource
{
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec2 fragTexCoord;
        #if VERTEX_LIT
        // The sun and the fog per vertex: a flat face is lit the same at every pixel, and a software rasterizer
        // sets up and interpolates each varying for every triangle.
        uniform vec4 matColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float rim;
        uniform vec3 rimColor;
        out vec4 fragTint;
        out float fragFog;
        #if POINT_LIGHTS == 0 && FOLD_FOG
        // Without lamps the emission and the fog are folded in here too: the pixel stage only reads a texture, if any.
        uniform vec3 emission;
        uniform vec3 fogColor;
        #if TEXTURED
        out vec3 fragAdd;
        #endif
        #endif
        #if POINT_LIGHTS > 0
        // The lamps that reach the mesh still light it per pixel: a pool of light is smaller than the ground's faces.
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec3 fragBase;
        #endif
        #else
        out vec3 fragPos;
        out vec4 fragColor;
        out vec3 fragNormal;
        #endif
        #if SHADOW_MODE > 0
        // Already in the shadow map's texture space: the sun's projection is orthographic (w is 1), so the
        // scale and offset interpolate exactly and the pixel stage divides nothing.
        out vec3 fragLightPos;
        #endif
        // Lit colour eases off below full white, so only what glows of itself (lamps, lit windows, brake
        // lights, the sun) reaches the top where the bloom picks it up, and a white car in the sun does not.
        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.72, 0.0);
            return min(c, 0.72) + 0.2 * (1.0 - exp(-over * 5.0));
        }
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
        #if VERTEX_LIT
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec4 base = vertexColor * matColor;
            float dist = length(viewPos - world.xyz);
            vec3 lit = base.rgb * (ambient + sunColor * max(dot(n, -sunDir), 0.0));
        #if RIM
            float edge = 1.0 - max(dot(n, (viewPos - world.xyz) / max(dist, 0.0001)), 0.0);
            lit += rimColor * (rim * edge * edge * edge);
        #endif
        #if POINT_LIGHTS > 0
            // Eased off with the lamps' light, per pixel.
            fragTint = vec4(lit, base.a);
            fragPos = world.xyz;
            fragNormal = n;
            fragBase = base.rgb;
        #endif
            fragFog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #if POINT_LIGHTS == 0 && FOLD_FOG
            // mix(texel * c + emission, fogColor, fog), split into what the texel multiplies and what is added.
            vec3 c = shoulder(lit);
        #if TEXTURED
            fragTint = vec4(c * (1.0 - fragFog), base.a);
            fragAdd = emission * (1.0 - fragFog) + fogColor * fragFog;
        #else
            fragTint = vec4(mix(c + emission, fogColor, fragFog), base.a);
        #endif
        #elif POINT_LIGHTS == 0
            fragTint = vec4(shoulder(lit), base.a);
        #endif
        #else
            fragPos = world.xyz;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #if SHADOW_MODE > 0
            fragLightPos = (lightVP * world).xyz * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #extension GL_ARB_texture_gather : enable
        #define MAX_POINT_LIGHTS 8
        in vec2 fragTexCoord;
        #if VERTEX_LIT
        in vec4 fragTint;
        in float fragFog;
        #if POINT_LIGHTS == 0 && TEXTURED && FOLD_FOG
        in vec3 fragAdd;
        #endif
        #if POINT_LIGHTS > 0
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec3 fragBase;
        #endif
        #else
        in vec3 fragPos;
        in vec4 fragColor;
        in vec3 fragNormal;
        #endif
        #if SHADOW_MODE > 0
        in vec3 fragLightPos;
        #endif
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 matColor;
        uniform vec3 emission;
        uniform float smoothness;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 pointPos[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        // One over each light's range: a multiply per light instead of a divide.
        uniform float pointInvRange[MAX_POINT_LIGHTS];
        uniform int shadowMode;
        uniform float shadowTexel;
        uniform float reflectFactor;
        uniform vec2 viewSize;
        uniform float rim;
        uniform vec3 rimColor;

        // Lit colour eases off below full white, so only what glows of itself (lamps, lit windows, brake
        // lights, the sun) reaches the top where the bloom picks it up, and a white car in the sun does not.
        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.72, 0.0);
            return min(c, 0.72) + 0.2 * (1.0 - exp(-over * 5.0));
        }

        #if VERTEX_LIT == 0 || POINT_LIGHTS > 0
        // The point lights' diffuse light at this pixel.
        vec3 lamps(vec3 n)
        {
            vec3 sum = vec3(0.0);
            // A fixed count per variant: the loop unrolls and every light's uniforms are read directly.
            for (int i = 0; i < POINT_LIGHTS; i++) {
                vec3 d = pointPos[i] - fragPos;
                // One inverse square root gives both the distance and the direction.
                float inv = inversesqrt(max(dot(d, d), 1e-8));
                float att = clamp(1.0 - dot(d, d) * inv * pointInvRange[i], 0.0, 1.0);
                att *= att;
                // A little wrap so lights close to a surface still tint it.
                float nd = clamp(dot(n, d * inv) * 0.8 + 0.2, 0.0, 1.0);
                sum += pointColor[i] * nd * att;
            }
            return sum;
        }
        #endif

        float sunShadow(float ndl)
        {
        #if SHADOW_MODE == 0
            return 1.0;
        #else
            vec3 p = fragLightPos;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0035, 0.0008, ndl);
            float lit = 0.0;
        #if SHADOW_MODE == 1
            lit = p.z - bias > texture(texture2, p.xy).r ? 0.0 : 1.0;
        #else
            // A 2x2 block half a texel either side: it always holds the texel under the pixel, so no thin shadow
            // falls between taps, and it softens an edge over two texels for under half the lookups of a 3x3
            // block; one gather reads all four where the driver has it.
        #ifdef GL_ARB_texture_gather
            lit = dot(step(vec4(p.z - bias), textureGather(texture2, p.xy)), vec4(0.25));
        #else
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    lit += p.z - bias > texture(texture2, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit *= 0.25;
        #endif
        #endif
            // Fade out toward the edge of the shadowed area instead of ending in a hard line.
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 1.0, max(edge.x, edge.y));
            return mix(lit, 1.0, fade);
        #endif
        }

        #if VERTEX_LIT && POINT_LIGHTS == 0 && FOLD_FOG
        // Lit, fogged and glowing per vertex already.
        void main()
        {
        #if TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 color = vec4(texel.rgb * fragTint.rgb + fragAdd, texel.a * fragTint.a);
        #else
            vec4 color = fragTint;
        #endif
        #ifdef TRANSPARENT
            finalColor = color;
        #else
            finalColor = vec4(color.rgb, 1.0);
        #endif
        }
        #else
        void main()
        {
        #if VERTEX_LIT
            vec4 tint = fragTint;
        #else
            vec4 tint = fragColor * matColor;
        #endif
        #if TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * tint;
        #else
            vec4 texel = vec4(1.0);
            vec4 base = tint;
        #endif
        #if VERTEX_LIT
            // The tint carries the sun already.
        #if POINT_LIGHTS > 0
            vec3 color = shoulder(base.rgb + texel.rgb * fragBase * lamps(normalize(fragNormal))) + emission;
        #else
            vec3 color = base.rgb + emission;
        #endif
            float fog = fragFog;
        #else
        #ifdef UNLIT
            vec3 color = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            float shadow = sunShadow(ndl);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float power = mix(8.0, 96.0, smoothness);
            float spec = pow(max(dot(n, normalize(l + v)), 0.0), power) * smoothness * ndl;
            vec3 diffuse = ambient + sunColor * ndl * shadow;
            vec3 specular = sunColor * spec * shadow * 0.5;
            diffuse += lamps(n);
            // The sky's light along the silhouette: a car stays apart from a dark road or wall behind it.
            vec3 lit = base.rgb * diffuse + specular;
        #if RIM
            float edge = 1.0 - max(dot(n, v), 0.0);
            lit += rimColor * (rim * edge * edge * edge);
        #endif
            vec3 color = shoulder(lit) + emission;
        #ifdef REFLECT
            vec2 suv = gl_FragCoord.xy / viewSize;
            suv.x = 1.0 - suv.x;
            // A slight blur and a Fresnel rise toward grazing views: a polished or wet floor, not a mirror.
        #if REFLECT_BLUR
            vec2 px = 1.25 / vec2(textureSize(texture1, 0));
            vec3 refl = texture(texture1, suv).rgb * 0.4
                + (texture(texture1, suv + vec2(px.x, 0.0)).rgb + texture(texture1, suv - vec2(px.x, 0.0)).rgb
                 + texture(texture1, suv + vec2(0.0, px.y)).rgb + texture(texture1, suv - vec2(0.0, px.y)).rgb) * 0.15;
        #else
            // A smaller image's bilinear filter already softens it.
            vec3 refl = texture(texture1, suv).rgb;
        #endif
            float fresnel = 0.35 + 0.65 * pow(1.0 - max(dot(n, v), 0.0), 4.0);
            color = mix(color, refl, clamp(reflectFactor * fresnel * 1.4, 0.0, 1.0));
        #endif
        #endif
            float dist = length(viewPos - fragPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #endif
            color = mix(color, fogColor, fog);
        #ifdef TRANSPARENT
            finalColor = vec4(color, base.a);
        #else
            finalColor = vec4(color, 1.0);
        #endif
        }
        #endif
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>A variant's header (version and defines), written into a buffer; its length.</summary>
    public static int Defines(Span<char> into, ShaderKind kind, int shadowMode, bool reflectBlur, bool textured, int pointLights, bool vertexLit = false, bool rim = true, bool foldFog = true)
    {
        var kindLine = kind switch
        {
            ShaderKind.Unlit => "#define UNLIT\n",
            ShaderKind.Transparent => "#define TRANSPARENT\n",
            ShaderKind.Reflective => "#define REFLECT\n",
            _ => "",
        };
        into.TryWrite($"#version 330\n{kindLine}#define SHADOW_MODE {shadowMode}\n#define REFLECT_BLUR {(reflectBlur ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n#define POINT_LIGHTS {pointLights}\n#define VERTEX_LIT {(vertexLit ? 1 : 0)}\n#define RIM {(rim ? 1 : 0)}\n#define FOLD_FOG {(foldFog ? 1 : 0)}\n", out int n);
        return n;
    }
}
