using System.Numerics;
using System.Text;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// One compiled variant of the lit shader, its uniform locations and the raylib material that carries it. Its
/// setters write to the current program (see <see cref="DrawPath.Use"/>), and a material's values or a draw's
/// lights only when they differ from what the program already holds.
/// </summary>
internal sealed unsafe class ShaderProgram
{
    static int compiled;
    static readonly string[] SamplerNames = ["texture0", "texture1", "texture2"];

    public Shader Shader;
    public RlMaterial Material;
    /// <summary>The renderer's stamp of the view whose uniforms this program holds.</summary>
    public int ViewStamp = -1;
    /// <summary>Order of compiling: the opaque draws are grouped by it.</summary>
    public readonly int Order = Interlocked.Increment(ref compiled);
    /// <summary>What the variant samples beside its albedo: the reflection (unit 1) and the sun's shadow map (unit 2).</summary>
    public bool Reflects, Shadowed;
    readonly float[] inverseRange = new float[ViewUniforms.MaxPoints];
    readonly int matColor, emission, smoothness, sunDir, sunColor, ambientSky, ambientGround, fogColor, fogRange, viewPos;
    readonly int pointPos, pointColor, pointInvRange, shadowMode, shadowTexel, lightVP, reflectFactor, viewSize, rim, rimColor;
    readonly int mvp, matModel, matNormal;
    readonly int[] samplers = new int[DrawPath.Units];
    bool samplersBound;
    // The last values sent; NaN sends the first.
    Vector4 lastColor = new(float.NaN);
    Vector3 lastEmission = new(float.NaN);
    float lastSmoothness = float.NaN, lastRim = float.NaN, lastReflect = float.NaN;
    int pointStamp = -1, pointMask;

    public ShaderProgram(string vertex, string fragment) : this(Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment)) { }

    /// <summary>
    /// A variant: one header before both sources, compiled from UTF-8 written into <paramref name="utf8"/> (grown
    /// as needed and kept by the caller), so a variant first needed mid-drive makes no copies of its sources.
    /// </summary>
    public static ShaderProgram Variant(ReadOnlySpan<char> head, string vertex, string fragment, ref byte[] utf8)
    {
        int vertexEnd = Encoding.UTF8.GetByteCount(head) + Encoding.UTF8.GetByteCount(vertex) + 1;
        int total = vertexEnd + Encoding.UTF8.GetByteCount(head) + Encoding.UTF8.GetByteCount(fragment) + 1;
        if (utf8.Length < total) utf8 = new byte[total];
        var bytes = utf8.AsSpan();
        int at = Encoding.UTF8.GetBytes(head, bytes);
        at += Encoding.UTF8.GetBytes(vertex, bytes[at..]);
        bytes[at++] = 0;
        at += Encoding.UTF8.GetBytes(head, bytes[at..]);
        at += Encoding.UTF8.GetBytes(fragment, bytes[at..]);
        bytes[at] = 0;
        fixed (byte* p = utf8) return new ShaderProgram(Raylib_cs.Raylib.LoadShaderFromMemory((sbyte*)p, (sbyte*)(p + vertexEnd)));
    }

    ShaderProgram(Shader shader)
    {
        Shader = shader;
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        matColor = Loc("matColor"); emission = Loc("emission"); smoothness = Loc("smoothness");
        sunDir = Loc("sunDir"); sunColor = Loc("sunColor"); ambientSky = Loc("ambientSky"); ambientGround = Loc("ambientGround");
        fogColor = Loc("fogColor"); fogRange = Loc("fogRange"); viewPos = Loc("viewPos");
        pointPos = Loc("pointPos"); pointColor = Loc("pointColor"); pointInvRange = Loc("pointInvRange");
        shadowMode = Loc("shadowMode"); shadowTexel = Loc("shadowTexel"); lightVP = Loc("lightVP");
        reflectFactor = Loc("reflectFactor"); viewSize = Loc("viewSize");
        rim = Loc("rim"); rimColor = Loc("rimColor");
        mvp = Loc("mvp"); matModel = Loc("matModel"); matNormal = Loc("matNormal");
        for (int i = 0; i < samplers.Length; i++) samplers[i] = Loc(SamplerNames[i]);
    }

    /// <summary>Each sampler to its own unit, once: a uniform keeps its value for the program's life.</summary>
    public void BindSamplers()
    {
        if (samplersBound) return;
        samplersBound = true;
        for (int i = 0; i < samplers.Length; i++) Int(samplers[i], i);
    }

    public void SetMatrices(in Matrix4x4 modelViewProjection, in Matrix4x4 model, in Matrix4x4 normal)
    {
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, modelViewProjection);
        if (matModel >= 0) Rlgl.SetUniformMatrix(matModel, model);
        if (matNormal >= 0) Rlgl.SetUniformMatrix(matNormal, normal);
    }

    /// <summary>
    /// Whether this program still needs the lights of <paramref name="mask"/> (bits of the view's lights) for the
    /// view <paramref name="stamp"/>: false when its last draw in the view had the same ones.
    /// </summary>
    public bool NeedsPoints(int stamp, int mask)
    {
        if (stamp == pointStamp && mask == pointMask) return false;
        pointStamp = stamp;
        pointMask = mask;
        return true;
    }

    int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public bool Valid => Shader.Id != 0;

    public void SetView(ViewUniforms u)
    {
        Vec3(sunDir, u.SunDir); Vec3(sunColor, u.SunColor);
        Vec3(ambientSky, u.AmbientSky); Vec3(ambientGround, u.AmbientGround);
        Vec3(fogColor, u.FogColor); Vec2(fogRange, u.FogRange); Vec3(viewPos, u.ViewPos);
        Int(shadowMode, u.ShadowMode); Float(shadowTexel, u.ShadowTexel);
        if (lightVP >= 0) Rlgl.SetUniformMatrix(lightVP, u.LightVP);
        SetReflectFactor(u.ReflectFactor); Vec2(viewSize, u.ViewSize); Vec3(rimColor, u.RimColor);
    }

    /// <summary>The point lights of the next draw (the variant with the light loop only).</summary>
    public void SetPoints(int count, Vector3[] position, Vector3[] color, float[] range)
    {
        if (count <= 0 || pointPos < 0) return;
        fixed (Vector3* p = position) Rlgl.SetUniform(pointPos, p, (int)ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = color) Rlgl.SetUniform(pointColor, c, (int)ShaderUniformDataType.Vec3, count);
        for (int i = 0; i < count; i++) inverseRange[i] = 1f / range[i];
        fixed (float* r = inverseRange) Rlgl.SetUniform(pointInvRange, r, (int)ShaderUniformDataType.Float, count);
    }

    public void SetMaterial(Vector4 color, Vector3 emit, float smooth, float rimLight = 0f)
    {
        if (rimLight != lastRim) Float(rim, lastRim = rimLight);
        if (color != lastColor && matColor >= 0)
        {
            lastColor = color;
            Rlgl.SetUniform(matColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (emit != lastEmission) Vec3(emission, lastEmission = emit);
        if (smooth != lastSmoothness) Float(smoothness, lastSmoothness = smooth);
    }

    public void SetReflectFactor(float f)
    {
        if (f != lastReflect) Float(reflectFactor, lastReflect = f);
    }

    static void Vec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void Vec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    static void Float(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    static void Int(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }

    public void Unload()
    {
        if (Shader.Id != 0) Raylib_cs.Raylib.UnloadShader(Shader);
        Shader = default;
    }
}

/// <summary>What every draw of one camera view shares, already in the renderer's frame.</summary>
internal sealed class ViewUniforms
{
    public const int MaxPoints = 8;
    public Vector3 SunDir = new(0, -1, 0), SunColor, AmbientSky, AmbientGround, FogColor, ViewPos, RimColor;
    public Vector2 FogRange, ViewSize;
    public int ShadowMode;
    public float ShadowTexel, ReflectFactor;
    public Matrix4x4 LightVP = Matrix4x4.Identity;
    public int PointCount;
    public readonly Vector3[] PointPos = new Vector3[MaxPoints];
    public readonly Vector3[] PointColor = new Vector3[MaxPoints];
    public readonly float[] PointRange = new float[MaxPoints];
    /// <summary>The object each light belongs to (its root), which it does not light.</summary>
    public readonly Kayma.Platform.Engine.Transform?[] PointOwner = new Kayma.Platform.Engine.Transform?[MaxPoints];
}
