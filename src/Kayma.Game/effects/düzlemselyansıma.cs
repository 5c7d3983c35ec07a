using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>
/// Planar reflection, on a camera's object: just before that camera draws, a hidden camera at the main camera's
/// mirror image across <see cref="yansıtmadüzlemi"/> renders into a texture that the floor material samples as
/// "_ReflectionTex"; "_reflectionFactor" carries <see cref="yansımaayarı"/> to the shaders every frame.
/// The quality level sizes the texture (<see cref="QualitySettings.ReflectionScale"/>) or turns it off.
/// </summary>
public sealed class düzlemselyansıma : Script
{
    public const string CameraName = "yansımakamerası";
    public const string TextureProperty = "_ReflectionTex";
    public const string FactorProperty = "_reflectionFactor";
    /// <summary>How far above the plane the reflection starts: the floor itself stays out of its own mirror.</summary>
    public const float ClipOffset = 0.01f;

    Camera? yansımakamerası;
    Camera? anakamera;
    public SceneObject? yansıtmadüzlemi;
    public Material? zeminmateryali;
    RenderTexture? oluşturmahedefi;
    public float yansımaayarı = 0.5f;
    Camera? own;

    /// <summary>The hidden mirror camera (for tests and tools).</summary>
    public Camera? ReflectionCamera => yansımakamerası;
    /// <summary>The texture the mirror view goes into; null while reflections are off.</summary>
    public RenderTexture? Target => oluşturmahedefi;
    /// <summary>Mirror views made so far.</summary>
    public int Renders { get; private set; }

    protected override void Start()
    {
        var o = new SceneObject(Engine, CameraName);
        yansımakamerası = o.AddComponent(new Camera { Enabled = false });
        anakamera = Camera.Main;
        own = GetComponent<Camera>();
        if (own is not null) own.PreRender += yansıtmayıoluştur;
        EnsureTarget();
    }

    protected override void Update() => ShaderGlobals.SetFloat(FactorProperty, yansımaayarı);

    protected override void OnDestroy()
    {
        if (own is not null) own.PreRender -= yansıtmayıoluştur;
    }

    /// <summary>The texture at the quality level's share of the screen; none when reflections are off.</summary>
    bool EnsureTarget()
    {
        float scale = QualitySettings.For(Engine.QualityLevel).ReflectionScale;
        if (scale <= 0f)
        {
            oluşturmahedefi = null;
            return false;
        }
        int w = Math.Max(1, (int)MathF.Round(Screen.Width * scale)), h = Math.Max(1, (int)MathF.Round(Screen.Height * scale));
        // A new size after a quality change or a resize: the old image would have the wrong shape.
        if (oluşturmahedefi is null || oluşturmahedefi.Width != w || oluşturmahedefi.Height != h) oluşturmahedefi = new RenderTexture(w, h, 24);
        return true;
    }

    /// <summary>
    /// The window's very first frame shows the floor without its mirror: a player cannot see one frame's reflection
    /// missing, and that frame is the one the start-up waits for.
    /// </summary>
    bool FirstWindowFrame => !Engine.Headless && Engine.Time.FrameCount == 0;

    void yansıtmayıoluştur(Camera drawing)
    {
        if (!IsActiveAndEnabled || yansımakamerası is null || yansıtmadüzlemi is null || !yansıtmadüzlemi.IsAlive) return;
        if (!Component.Alive(anakamera)) anakamera = Camera.Main;
        if (anakamera is null) return;
        if (!EnsureTarget() || FirstWindowFrame)
        {
            zeminmateryali?.Textures.Remove(TextureProperty);
            return;
        }
        yansımakamerası.CopyFrom(anakamera);
        yansımakamerası.DrawShadows = false;
        var eye = anakamera.Transform;
        var plane = PlanarMirror.WorldPlane(yansıtmadüzlemi.Transform);
        PlanarMirror.Place(yansımakamerası.Transform, plane, eye.Position, eye.Forward, eye.Up);
        yansımakamerası.ObliqueClipPlane = PlanarMirror.ClipPlane(plane, ClipOffset);
        yansımakamerası.TargetTexture = oluşturmahedefi;
        yansımakamerası.Render();
        zeminmateryali?.SetTexture(TextureProperty, oluşturmahedefi!);
        Renders++;
    }

    // The floor's screen pass; a reflective floor samples the texture itself, so this draws nothing for it.
    protected override void OnAfterRender()
    {
        if (zeminmateryali is null || oluşturmahedefi is null) return;
        ImmediateDraw.PushMatrix();
        ImmediateDraw.SetPass(zeminmateryali);
        ImmediateDraw.LoadOrtho();
        ImmediateDraw.Quad(new Vector3(0, 0, 0), new Vector2(1, 0), new Vector3(0, 1, 0), new Vector2(1, 1),
            new Vector3(1, 1, 0), new Vector2(0, 1), new Vector3(1, 0, 0), new Vector2(0, 0));
        ImmediateDraw.PopMatrix();
    }
}
