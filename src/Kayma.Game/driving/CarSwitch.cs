/*
 * Hands control to one car of a list by setting activeControl on it and clearing it on the others,
 * and points the camera at it, starting from its first view.
 */
using Kayma.Platform.Engine;

namespace Kayma.Game.Driving;

/// <summary>Makes one car of a list the driven and followed one.</summary>
public sealed class CarSwitch : Script
{
    public Transform[] Cars = [];
    public Transform? MyCamera;

    public void CurrentCarActive(int current)
    {
        var cam = MyCamera?.SceneObject.GetComponent<VehicleCamera>();
        for (int i = 0; i < Cars.Length; i++)
        {
            var vc = Cars[i].SceneObject.GetComponent<VehicleControl>();
            if (vc is null) continue;
            // An index outside the list matches no car, so every controller found is switched off
            // and the camera keeps its target.
            if (i == current)
            {
                if (cam is not null)
                {
                    cam.target = Cars[i];
                    cam.Switch = 0;
                    cam.cameraSwitchView = vc.carSetting.cameraSwitchView;
                }
                vc.activeControl = true;
            }
            else vc.activeControl = false;
        }
    }
}
