using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Driving;

/// <summary>Puts its car back on the map's respawn point when it touches a trigger named "sınır".</summary>
public sealed class sınır : Script
{
    public const string BoundaryName = "sınır";
    public const string RespawnName = "yenidendoğmakonumu";

    public Transform? yenidendoğmakonumu;

    protected override void Start() => yenidendoğmakonumu = Engine.Find(RespawnName)?.Transform;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Name != BoundaryName) return;
        Log.Info("girdi");
        if (yenidendoğmakonumu is not null) Transform.Position = yenidendoğmakonumu.Position;
    }
}
