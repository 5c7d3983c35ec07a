namespace Kayma.Platform.Render.Raylib;

// What a scene's frames will draw with, readied while its loading screen shows: the lit shader's variants it can
// ask for (one first met mid-drive, on a mesh that a fifth light reaches or a shadowed view of a translucent part,
// cost that frame its compile and the managed objects that come with it) and its meshes' GPU copies.
public sealed partial class RaylibRenderer
{
    Engine.Engine? prepared;
    string preparedScene = "";

    public void PrepareScene(Engine.Engine engine)
    {
        preparedScene = engine.Scenes.ActiveScene;
        if (prepared != engine)
        {
            // A quality changed in the pause menu compiles the new level's variants behind the menu.
            prepared?.QualityChanged -= OnQualityChanged;
            prepared = engine;
            engine.QualityChanged += OnQualityChanged;
        }
        CompileVariants(engine);
        // Every mesh's GPU copy is made now (each still uploads at its first draw), not when a view first meets it.
        foreach (var r in RenderWorld.Of(engine).Renderers) MakeGpuCopies(r);
    }

    /// <summary>Variants compiled so far (tests: a prepared scene's frames add none).</summary>
    internal int CompiledVariants => programs.Count(p => p is not null) + vertexLitPrograms.Count(p => p is not null);

    void OnQualityChanged(int level)
    {
        if (prepared is { } engine && engine.Scenes.ActiveScene == preparedScene) CompileVariants(engine);
    }

    void CompileVariants(Engine.Engine engine)
    {
        var q = QualitySettings.For(engine.QualityLevel);
        // Cars are spawned after the build: their lit and translucent parts are asked for in any case.
        bool reflective = false, unlit = false;
        foreach (var r in RenderWorld.Of(engine).Renderers)
        {
            reflective |= r.Material.Shader == ShaderKind.Reflective;
            unlit |= r.Material.Shader == ShaderKind.Unlit;
        }
        bool blur = q.ReflectionBlur && !RenderProbe.Skips(FrameParts.ReflectionBlur);
        // Views without shadows (a reflection's) beside the shadowed main view.
        int shadowed = q.Shadows ? (q.SoftShadows ? 2 : 1) : 0;
        for (int textured = 0; textured < 2; textured++)
        {
            if (unlit) Program(ShaderKind.Unlit, 0, false, textured == 1, 0);
            for (int shadow = 0; shadow <= shadowed; shadow += Math.Max(1, shadowed))
                for (int lights = 0; lights <= Math.Min(q.MaxPointLights, ViewUniforms.MaxPoints); lights++)
                {
                    foreach (bool rim in q.Shadows ? (ReadOnlySpan<bool>)[true, false] : [true])
                    {
                        Program(ShaderKind.Lit, shadow, blur, textured == 1, lights, q.VertexLighting, rim);
                        Program(ShaderKind.Transparent, shadow, blur, textured == 1, lights, q.VertexLighting, rim);
                    }
                    if (reflective) Program(ShaderKind.Reflective, shadow, blur, textured == 1, lights, q.VertexLighting);
                }
        }
    }
}
