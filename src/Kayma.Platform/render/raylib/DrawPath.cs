using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// Mesh draws straight through rlgl. raylib's DrawMesh makes its shader current and drops it again, binds and
/// unbinds every texture of the material and sets every matrix on each call; on llvmpipe each program switch
/// revalidates the pipeline. Here the program, the vertex array and each texture unit change only when they
/// differ from the last draw's. What is known holds for one run of draws: whatever draws between runs (raylib's
/// batch, the sky) may bind its own, so each run starts knowing nothing and leaves nothing bound.
/// </summary>
internal sealed unsafe class DrawPath
{
    public const int Units = 3;
    ShaderProgram? program;
    uint vao;
    readonly uint[] bound = new uint[Units];
    int activeUnit = -1;
    Matrix4x4 viewProjection;
    bool running, throughRaylib, skipDraws;

    /// <summary>Starts a run under the view and projection rlgl holds now.</summary>
    public void Begin()
    {
        End();
        running = true;
        throughRaylib = RenderProbe.Skips(FrameParts.DrawPath);
        skipDraws = RenderProbe.Skips(FrameParts.MeshDraws);
        // raylib's matrices multiply in the other order than System.Numerics' (projection · view · model).
        viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
    }

    /// <summary>Makes the program current, so its uniforms can be set.</summary>
    public void Use(ShaderProgram p)
    {
        if (ReferenceEquals(program, p)) return;
        Rlgl.EnableShader(p.Shader.Id);
        program = p;
        p.BindSamplers();
    }

    public void Texture(int unit, uint id)
    {
        if (throughRaylib)
        {
            program!.Material.Maps[unit].Texture.Id = id;
            return;
        }
        if (bound[unit] == id) return;
        if (activeUnit != unit) Rlgl.ActiveTextureSlot(activeUnit = unit);
        Rlgl.EnableTexture(id);
        bound[unit] = id;
    }

    /// <summary>Draws the mesh with the current program; <paramref name="normal"/> is the model's normal matrix.</summary>
    public void Draw(in RlMesh mesh, in Matrix4x4 model, in Matrix4x4 normal)
    {
        var p = program!;
        if (throughRaylib)
        {
            RL.DrawMesh(mesh, p.Material, model);
            // raylib dropped the program and every binding.
            program = null;
            return;
        }
        p.SetMatrices(viewProjection * model, model, normal);
        if (vao != mesh.VaoId) Rlgl.EnableVertexArray(vao = mesh.VaoId);
        if (skipDraws) return;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Ends the run: no program, vertex array or texture left bound, unit 0 active, as rlgl expects.</summary>
    public void End()
    {
        if (!running) return;
        running = false;
        if (vao != 0) Rlgl.DisableVertexArray();
        bool touched = activeUnit >= 0;
        for (int i = Units - 1; i >= 0; i--)
        {
            if (bound[i] == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
            bound[i] = 0;
        }
        if (touched) Rlgl.ActiveTextureSlot(0);
        if (program is not null) Rlgl.DisableShader();
        program = null;
        vao = 0;
        activeUnit = -1;
    }
}
