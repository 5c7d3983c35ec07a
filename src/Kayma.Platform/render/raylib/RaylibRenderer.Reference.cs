using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Kayma.Platform.Render.Raylib;

// A yardstick for benchmarks: the last drawn frame's mesh draws, replayed with raylib's default shader into the
// same images at the same sizes, plus the same scaled copy to the window. What a frame costs beyond that is ours
// (shaders, sky, particles, UI). It mirrors whatever the frame drew, so new kinds of draws are counted as they come.
public sealed partial class RaylibRenderer
{
    struct RecordedDraw
    {
        public RlMesh Mesh;
        public Matrix4x4 Model, Projection, View;
        public uint Fbo;
        public int Width, Height;
        // The scissor the draw was made under (none when empty): the bare frame draws the same pixels.
        public (int X, int Y, int W, int H) Scissor;
    }

    RecordedDraw[] recorded = new RecordedDraw[64];
    int recordedCount;
    bool recordedCopy;
    Raylib_cs.Material bareMaterial;
    readonly uint[] bareCleared = new uint[16];

    /// <summary>Keep each drawn frame's mesh draws for <see cref="DrawBareReference"/> (benchmarks only).</summary>
    public bool RecordDraws { get; set; }

    /// <summary>Mesh draws the bare reference replays: those of the last drawn frame.</summary>
    public int RecordedDraws => recordedCount;

    /// <summary>
    /// Every mesh draw of a frame goes through here, with the program made current and its uniforms and textures
    /// set (<see cref="draws"/>), so the count and the reference see all of them.
    /// </summary>
    void Submit(in RlMesh mesh, in Matrix4x4 model, in Matrix4x4 normal, uint fbo, int width, int height)
    {
        draws.Draw(mesh, model, normal);
        drawCallsThisFrame++;
        verticesThisFrame += mesh.VertexCount;
        trianglesThisFrame += mesh.TriangleCount;
        if (!RecordDraws) return;
        if (recordedCount == recorded.Length) Array.Resize(ref recorded, recorded.Length * 2);
        recorded[recordedCount++] = new RecordedDraw
        {
            Mesh = mesh, Model = model, Projection = Rlgl.GetMatrixProjection(), View = Rlgl.GetMatrixModelview(),
            Fbo = fbo, Width = width, Height = height, Scissor = scissor,
        };
    }

    /// <summary>A new frame starts recording afresh; a frame shown from the kept picture records nothing.</summary>
    void BeginRecording()
    {
        if (!RecordDraws) return;
        recordedCount = 0;
        recordedCopy = false;
    }

    /// <summary>
    /// Draws the recorded frame bare: each target cleared once, the same draws with the default shader, and the
    /// scaled scene's copy to the window when the frame made one. Nothing else: no sky, particles or UI.
    /// </summary>
    public void DrawBareReference()
    {
        if (bareMaterial.Shader.Id == 0) bareMaterial = RL.LoadMaterialDefault();
        RL.BeginDrawing();
        int cleared = 0;
        uint current = uint.MaxValue;
        (int X, int Y, int W, int H) clip = default;
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < recordedCount; i++)
        {
            ref var d = ref recorded[i];
            if (d.Fbo != current || d.Scissor != clip)
            {
                Bind(d.Fbo, d.Width, d.Height);
                current = d.Fbo;
                clip = d.Scissor;
                if (clip.W > 0)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(clip.X, clip.Y, clip.W, clip.H);
                }
                else Rlgl.DisableScissorTest();
                if (Array.IndexOf(bareCleared, d.Fbo, 0, cleared) < 0)
                {
                    if (cleared < bareCleared.Length) bareCleared[cleared++] = d.Fbo;
                    Rlgl.ClearColor(0, 0, 0, 255);
                    Rlgl.ClearScreenBuffers();
                }
            }
            Rlgl.SetMatrixProjection(d.Projection);
            Rlgl.SetMatrixModelView(d.View);
            RL.DrawMesh(d.Mesh, bareMaterial, d.Model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        var output = BackBuffer;
        BeginOutput2D(output);
        if (recordedCopy && separateScene)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Blit(sceneTarget.Texture, output.Texture.Width, output.Texture.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else if (Array.IndexOf(bareCleared, 0u, 0, cleared) < 0) RL.ClearBackground(Color.Black);
        EndOutput2D();
        RL.EndDrawing();
    }

    unsafe void ReleaseReference()
    {
        // The default material shares raylib's default shader and texture: only its map array is its own.
        if (bareMaterial.Shader.Id != 0) RL.MemFree(bareMaterial.Maps);
        bareMaterial = default;
    }
}
