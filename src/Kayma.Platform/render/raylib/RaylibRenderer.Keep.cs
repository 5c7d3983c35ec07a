using System.Runtime.CompilerServices;

namespace Kayma.Platform.Render.Raylib;

// Images a frame draws the scene into are kept while the scene they show has not changed: a mirror's image, and
// at a render scale below 1 the scaled scene itself, which the window copy then lays the UI over afresh. A frame
// where only the UI changed (a menu's hover, a pulse, typing) costs the copy and the UI, not the scene again.
public sealed partial class RaylibRenderer
{
    // What each on-demand image last showed: its GPU target and the hash of the scene and the view it was drawn from.
    readonly ConditionalWeakTable<RenderTexture, StrongBox<(uint Target, ulong Signature)>> drawnViews = new();
    /// <summary>
    /// Off: every view is drawn every time (for measuring what drawing costs). On, a view drawn into an image (a
    /// mirror's, or the scaled scene's) is not drawn again while nothing it would show has changed: a still
    /// showroom behind a menu that animates keeps its images, exactly as they were.
    /// </summary>
    public bool KeepViewImages { get; set; } = true;

    /// <summary>Views asked for and not drawn again, their image still showing the same thing.</summary>
    public long KeptViewImages { get; private set; }

    /// <summary>Whether <paramref name="camera"/>'s image already shows what drawing it now would (nothing to do).</summary>
    bool KeepsImage(Camera camera)
    {
        if (camera.TargetTexture is not { } image || engine is null) return false;
        var seen = drawnViews.GetValue(image, static _ => new StrongBox<(uint, ulong)>());
        // A frame with parts left out draws an image its hash does not describe; one whose draws are recorded
        // for a bench's bare replay is drawn in full.
        if (RenderProbe.Skip != 0 || RecordDraws)
        {
            seen.Value = default;
            return false;
        }
        ulong scene = SceneSignature(engine);
        var h = new FrameHash();
        h.Add(scene);
        h.Add(ScreenWidth); h.Add(ScreenHeight);
        // The view's own camera is not enabled (it draws on request), so the scene's hash leaves its pose out.
        h.Add(camera.Transform.LocalToWorld);
        h.Add(camera.FieldOfView); h.Add(camera.NearClip); h.Add(camera.FarClip); h.Add(camera.ClearColor); h.Add((int)camera.Clear);
        h.Add(camera.CullingMask); h.Add(camera.DrawShadows); h.Add(camera.ObliqueClipPlane ?? default);
        // The screen camera the image is drawn for decides the window it is drawn in.
        h.AddIdentity(preparing);
        ulong signature = scene == 0 ? 0 : h.Value;
        uint target = textures.TargetOf(image).Id;
        if (KeepViewImages && signature != 0 && seen.Value == (target, signature))
        {
            KeptViewImages++;
            return true;
        }
        seen.Value = (target, signature);
        return false;
    }

    // The scene's hash (cameras, meshes, lights, settings; not the UI), once a frame.
    ulong sceneSignature;
    int sceneSignatureFrame = -1;
    // What the scaled scene's image last showed (the scene's hash after the frame that drew it), the draws that
    // made it, and the hash the last frame started with.
    ulong keptScene, lastStart;
    bool startedSame;
    uint keptSceneTarget;
    (int Calls, int Vertices, int Triangles) keptSceneDraws;

    /// <summary>Scaled scene images drawn once and shown again since.</summary>
    public long KeptSceneImages { get; private set; }

    /// <summary>0 when the frame must be drawn anyway (live particles, debug lines).</summary>
    ulong SceneSignature(Engine.Engine engine)
    {
        if (sceneSignatureFrame != frameIndex)
        {
            sceneSignature = Signature(engine, RenderWorld.Of(engine), withUi: false);
            sceneSignatureFrame = frameIndex;
        }
        return sceneSignature;
    }

    /// <summary>Whether this frame's scaled scene image is one a hash describes: not while measuring, glowing or taking a photo.</summary>
    bool SceneKeepable(QualitySettings q) =>
        separateScene && !RecordDraws && RenderProbe.Skip == 0 && !q.Bloom && ActivePhoto is null && !shootingPhoto;

    /// <summary>
    /// Whether the scaled scene's image already shows this frame's scene; its draws are then counted as made. As
    /// with a kept frame, an image is kept only from a frame that started as the one before it did and whose own
    /// drawing changed nothing: the views' pre-render steps change what they show while a frame is drawn (a
    /// mirror's image first comes in the window's second frame, whatever the scene's hash says).
    /// </summary>
    bool KeepsSceneImage(Engine.Engine engine, QualitySettings q)
    {
        ulong start = SceneKeepable(q) ? SceneSignature(engine) : 0;
        startedSame = start != 0 && start == lastStart;
        lastStart = start;
        if (!KeepViewImages || !startedSame || keptScene != start || keptSceneTarget != sceneTarget.Id) return false;
        (drawCallsThisFrame, verticesThisFrame, trianglesThisFrame) = keptSceneDraws;
        KeptSceneImages++;
        return true;
    }

    /// <summary>After the cameras drew: what the scaled scene's image now shows, when it can be kept from this frame.</summary>
    void SceneImageDrawn(Engine.Engine engine, QualitySettings q, bool screenDrawn)
    {
        ulong now = screenDrawn && startedSame && SceneKeepable(q) ? Signature(engine, RenderWorld.Of(engine), withUi: false) : 0;
        if (now != lastStart) now = 0;
        keptScene = now;
        keptSceneTarget = now != 0 ? sceneTarget.Id : 0;
        keptSceneDraws = (drawCallsThisFrame, verticesThisFrame, trianglesThisFrame);
    }
}
