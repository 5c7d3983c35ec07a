using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The showroom's car templates: the same models as the driven cars, standing still, with a body collider.</summary>
public static class ShowroomCars
{
    public static readonly string[] Templates = ["vitrin polis arabası", "vitrin eski araba", "vitrin ralli arabası"];

    /// <summary>The model's wheels touch the ground this far below its root.</summary>
    public const float RideHeight = 0.8f;

    public static void Register(Engine engine)
    {
        for (int i = 0; i < Templates.Length; i++)
        {
            int index = i;
            engine.Templates.Register(Templates[i], e => Build(e, index));
        }
    }

    static SceneObject Build(Engine engine, int index)
    {
        var model = CarModels.Build(engine, index);
        var root = model.Root;
        root.Tag = CarTemplates.CarTag;
        var s = model.Shape;
        // A press on the body hits this, not the rotation area behind it.
        root.AddComponent(new BoxCollider
        {
            Size = new Vector3(s.Width, s.BodyHeight + s.CabinHeight, s.Length),
            Center = new Vector3(0, -0.45f + (s.BodyHeight + s.CabinHeight) / 2f, 0),
        });
        // The model stands on the spot with its wheels on the turntable.
        var body = new SceneObject(engine, "gövde", null);
        root.Transform.SetParent(body.Transform, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(0, RideHeight, 0);
        body.Tag = CarTemplates.CarTag;
        root.Tag = "Untagged";
        return body;
    }
}
