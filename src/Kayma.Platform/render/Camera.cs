using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>A view of the scene: perspective with a vertical field of view, drawn to the screen or a render texture.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }
    public Vector4 ClearColor { get; set; } = new(0.45f, 0.6f, 0.8f, 1f);
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;
    public bool Enabled { get; set; } = true;
    /// <summary>The main camera: the audio listener and the one scripts reach through <see cref="Main"/>.</summary>
    public bool IsMain { get; set; }

    /// <summary>The enabled main camera of the running scene, if any.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Engine.Engine.Current.FindComponents<Camera>())
                if (c.IsMain && c.Enabled) return c;
            return null;
        }
    }
}
