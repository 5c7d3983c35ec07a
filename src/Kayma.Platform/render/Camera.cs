using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

public enum CameraClear { Color, DepthOnly, Nothing }

/// <summary>
/// A view of the scene: perspective with a vertical field of view, drawn to the screen or a render texture.
/// Enabled cameras render every frame in depth order; a disabled one renders only when asked (<see cref="Render"/>).
/// </summary>
public sealed partial class Camera : Component
{
    bool registered;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }
    public Vector4 ClearColor { get; set; } = new(0.45f, 0.6f, 0.8f, 1f);
    public CameraClear Clear { get; set; } = CameraClear.Color;
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;
    public bool Enabled { get; set; } = true;
    /// <summary>The main camera: the audio listener and the one scripts reach through <see cref="Main"/>.</summary>
    public bool IsMain { get; set; }

    /// <summary>
    /// A world plane (normal xyz, offset w: n·p + w = 0) that replaces the near plane, for a planar reflection:
    /// what lies on the negative side is not drawn. Ignored while the camera itself is on the positive side.
    /// </summary>
    public Vector4? ObliqueClipPlane { get; set; }

    /// <summary>False: this view neither draws nor receives the sun's shadows (a cheap view such as a reflection).</summary>
    public bool DrawShadows { get; set; } = true;

    /// <summary>
    /// Raised just before this camera draws each frame (headless too, where nothing is drawn), after every update:
    /// a planar reflection renders its mirror view here, so the floor shows this frame's image.
    /// </summary>
    public event Action<Camera>? PreRender;

    internal void RaisePreRender() => PreRender?.Invoke(this);

    /// <summary>The enabled main camera of the running scene, if any.</summary>
    public static Camera? Main => RenderWorld.Current.MainCamera;

    /// <summary>Pixels of the image this camera draws: its target texture, else the screen.</summary>
    public int PixelWidth => TargetTexture?.Width ?? RenderWorld.Of(SceneObject.Engine).ScreenWidth;
    public int PixelHeight => TargetTexture?.Height ?? RenderWorld.Of(SceneObject.Engine).ScreenHeight;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>Takes every setting of another camera except whether it is enabled or the main one.</summary>
    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView;
        NearClip = other.NearClip;
        FarClip = other.FarClip;
        Depth = other.Depth;
        ClearColor = other.ClearColor;
        Clear = other.Clear;
        TargetTexture = other.TargetTexture;
        CullingMask = other.CullingMask;
        ObliqueClipPlane = other.ObliqueClipPlane;
        DrawShadows = other.DrawShadows;
    }

    /// <summary>Draws this camera now into its target (no after-render steps); nothing happens headless.</summary>
    public void Render() => RenderWorld.Of(SceneObject.Engine).Device?.RenderNow(this);

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var world = RenderWorld.Of(SceneObject.Engine);
        if (active) world.Add(this);
        else world.Remove(this);
    }

    protected internal override void OnRemoved() => OnAttachedActiveChanged(false);
}
