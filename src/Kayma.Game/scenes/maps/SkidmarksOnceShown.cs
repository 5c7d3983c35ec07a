using Kayma.Game.Driving;
using Kayma.Game.Effects;
using Kayma.Platform.Engine;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// Lays the map's skid-mark object down once the spawned car is shown for good: the marks fit themselves to the
/// wheels active in their first frame, and the car is hidden while it blinks in.
/// </summary>
sealed class SkidmarksOnceShown : Script
{
    public VehicleCamera? cam;

    protected override void Update()
    {
        if (cam is null || !cam.kontrol) return;
        SkidmarkObject.Build(Engine);
        Enabled = false;
    }
}
