using System.Numerics;
using System.Text;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Kayma.Platform.Render.Raylib;

/// <summary>One compiled variant of the lit shader, its uniform locations and the raylib material that carries it.</summary>
internal sealed unsafe class ShaderProgram
{
    public Shader Shader;
    public RlMaterial Material;
    /// <summary>The renderer's stamp of the view whose uniforms this program holds.</summary>
    public int ViewStamp = -1;
    readonly float[] inverseRange = new float[ViewUniforms.MaxPoints];
    readonly int matColor, emission, smoothness, sunDir, sunColor, ambientSky, ambientGround, fogColor, fogRange, viewPos;
    readonly int pointPos, pointColor, pointInvRange, shadowMode, shadowTexel, lightVP, reflectFactor, viewSize, rim, rimColor;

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
    }

    int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public bool Valid => Shader.Id != 0;

    public void SetView(ViewUniforms u)
    {
        Vec3(sunDir, u.SunDir); Vec3(sunColor, u.SunColor);
        Vec3(ambientSky, u.AmbientSky); Vec3(ambientGround, u.AmbientGround);
        Vec3(fogColor, u.FogColor); Vec2(fogRange, u.FogRange); Vec3(viewPos, u.ViewPos);
        Int(shadowMode, u.ShadowMode); Float(shadowTexel, u.ShadowTexel);
        if (lightVP >= 0) Raylib_cs.Raylib.SetShaderValueMatrix(Shader, lightVP, u.LightVP);
        Float(reflectFactor, u.ReflectFactor); Vec2(viewSize, u.ViewSize); Vec3(rimColor, u.RimColor);
    }

    /// <summary>The point lights of the next draw (the variant with the light loop only).</summary>
    public void SetPoints(int count, Vector3[] position, Vector3[] color, float[] range)
    {
        if (count <= 0 || pointPos < 0) return;
        fixed (Vector3* p = position) Raylib_cs.Raylib.SetShaderValueV(Shader, pointPos, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = color) Raylib_cs.Raylib.SetShaderValueV(Shader, pointColor, c, ShaderUniformDataType.Vec3, count);
        for (int i = 0; i < count; i++) inverseRange[i] = 1f / range[i];
        fixed (float* r = inverseRange) Raylib_cs.Raylib.SetShaderValueV(Shader, pointInvRange, r, ShaderUniformDataType.Float, count);
    }

    public void SetMaterial(Vector4 color, Vector3 emit, float smooth, float rimLight = 0f)
    {
        Float(rim, rimLight);
        if (matColor >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, matColor, &color, ShaderUniformDataType.Vec4);
        Vec3(emission, emit);
        Float(smoothness, smooth);
    }

    public void SetReflectFactor(float f) => Float(reflectFactor, f);

    void Vec3(int loc, Vector3 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3); }
    void Vec2(int loc, Vector2 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2); }
    void Float(int loc, float v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float); }
    void Int(int loc, int v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int); }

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
