using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

// Placeholder until the UI kit lands.
public sealed class Image : Component
{
    public Vector4 Color { get; set; } = Vector4.One;
}
