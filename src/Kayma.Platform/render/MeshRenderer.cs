using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    public bool CastShadows { get; set; } = true;
    public bool Visible { get; set; } = true;
}
