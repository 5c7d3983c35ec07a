using Kayma.Game.Assets;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>How a car template gets its crash deformation: the body panels, the crash sound, the dent's tuning.</summary>
public static class CarDamage
{
    /// <summary>The parts of a car model that dent; the wheels, steering wheel and marker spots do not.</summary>
    public static readonly string[] DentedParts = ["body", "cabin", "lamps", "lightBarRed", "lightBarBlue", "trim", "şerit", "glass", "taillights"];

    public static VehicleDamage Equip(SceneObject car)
    {
        var meshes = new List<MeshRenderer>();
        foreach (var child in car.Transform.Children)
            if (Array.IndexOf(DentedParts, child.Name) >= 0 && child.SceneObject.GetComponent<MeshRenderer>() is { } r) meshes.Add(r);
        // On a child of its own, so the car's root keeps just its engine and tyre voices.
        var voice = new SceneObject(car.Engine, "crash sound", car.Transform);
        var sound = voice.AddComponent(new AudioSource { Clip = GameSounds.Shared[GameSounds.Crash], Spatial = true, MaxDistance = 80f });
        return car.AddComponent(new VehicleDamage
        {
            optionalMeshList = [.. meshes],
            crashSound = sound,
            // Partly toward the car's middle, partly away from the hit: a bumper hit folds the panel in and buckles
            // the fender and bonnet edge above it up, where the chase camera looks down on them.
            impactDirManipulator = 0.4f,
            // Wide enough that a hit low on a door or a bumper reaches the panel's top edge.
            demolutionRange = 0.9f,
            dentDetail = 0.14f,
        });
    }
}
