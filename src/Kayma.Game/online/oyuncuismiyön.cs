using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Render;

namespace Kayma.Game.Online;

/// <summary>Gives the name tag the main camera's rotation every frame, so it stays parallel to the screen.</summary>
public sealed class oyuncuismiyön : NetworkedScript
{
    Transform? kamera;

    protected override void Start() => kamera = Camera.Main?.Transform;

    protected override void LateUpdate()
    {
        // The camera that was main when the tag started, even if another takes over later.
        if (kamera is null || !kamera.SceneObject.IsAlive) return;
        var f = Vector3.Transform(Vector3.UnitZ, kamera.Rotation);
        var u = Vector3.Transform(Vector3.UnitY, kamera.Rotation);
        Transform.LookAt(Transform.Position + f, u);
    }
}
