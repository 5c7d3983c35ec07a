using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Render;

namespace Kayma.Game.Online;

/// <summary>What a car template needs to be a networked car: its network view, the sync, its look for the others and the name tag "isim".</summary>
public static class OnlineCar
{
    public const string NameTag = "isim";
    /// <summary>
    /// Networked cars start on this layer, which does not collide with itself, so cars that spawn on one point do not
    /// burst apart; the owner's camera moves its own car to layer 0 after a few seconds, and layer 0 hits this one.
    /// </summary>
    public const int SpawnLayer = 9;

    public static void Equip(SceneObject car, float roofHeight)
    {
        car.AddComponent(new NetworkViewComponent { KinematicCopies = false });
        car.AddComponent(new CarNetworkSync());
        car.AddComponent(new araçgörünümüpaylaş());
        var tag = new SceneObject(car.Engine, NameTag, car.Transform);
        tag.Transform.LocalPosition = new Vector3(0, roofHeight + 0.8f, 0);
        // One's own car keeps the template's text: none, so no tag hangs in front of one's own chase view.
        var label = tag.AddComponent(new WorldLabel { Text = "", Height = 0.5f, MinPixelHeight = 24f, Color = new Vector4(1f, 0.93f, 0.55f, 1f) });
        tag.AddComponent(new oyuncuismiyön());
        car.AddComponent(new oyuncuismi { oyuncuismiyazısı = label });
        SetLayer(car.Transform, SpawnLayer);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }
}
