/*
 * Each frame, poses a second camera as the main camera's reflection in the plane y = 0, renders it
 * into a texture, gives that to the floor material, then draws a rectangle in pixel coordinates.
 * Start must run first, as it makes the camera and texture used here.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

/// <summary>A planar reflection the way a game script makes one, plus a marker drawn in immediate mode.</summary>
sealed class MirrorFixture : Script
{
    public Material Floor = null!;
    Camera main = null!, mirror = null!;
    RenderTexture target = null!;

    protected internal override void Start()
    {
        main = GetComponent<Camera>()!;
        mirror = new SceneObject(Engine, "mirror").AddComponent<Camera>();
        // Disabled so that it draws only when Render is called on it; CopyFrom leaves Enabled as
        // it was.
        mirror.Enabled = false;
        target = new RenderTexture(Screen.Width, Screen.Height);
        ShaderGlobals.SetFloat("_reflectionFactor", 0.45f);
    }

    protected internal override void OnAfterRender()
    {
        mirror.CopyFrom(main);
        var t = main.Transform;
        var p = t.Position;
        var f = t.Forward;
        var u = t.Up;
        var p2 = new Vector3(p.X, -p.Y, p.Z);
        // An eye at y = 1.5 goes to y = -1.5.
        mirror.Transform.Position = p2;
        mirror.Transform.LookAt(p2 + new Vector3(f.X, -f.Y, f.Z), new Vector3(u.X, -u.Y, u.Z));
        mirror.ObliqueClipPlane = new Vector4(0, 1, 0, 0);
        mirror.TargetTexture = target;
        mirror.Render();
        Floor.SetTexture("_ReflectionTex", target);

        ImmediateDraw.PushMatrix();
        ImmediateDraw.LoadPixelMatrix();
        ImmediateDraw.Rect(10, 10, 120, 24, new Vector4(1, 0, 1, 1));
        ImmediateDraw.PopMatrix();
    }
}
