using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

// Placeholder until the UI kit lands.
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Vector4 Color { get; set; } = Vector4.One;
}
