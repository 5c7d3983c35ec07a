using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    internal int RegistryIndex = -1;
    bool registered;

    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    public bool CastShadows { get; set; } = true;
    public bool Visible { get; set; } = true;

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
