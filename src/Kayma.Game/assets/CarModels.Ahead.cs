using Kayma.Platform.Render;

namespace Kayma.Game.Assets;

// Making a car's meshes costs the menu's build some 40 ms on the way to the first frame. Begun on a worker while
// the window opens, the showroom's car finds them made. One engine takes them; any other makes its own.
public static partial class CarModels
{
    sealed record Ahead(CarShape Shape, CarMeshes Meshes, Mesh RightWheel, Mesh LeftWheel);

    static Task? aheadWork;
    static CarShape? aheadShape;
    static Ahead? aheadMade;

    /// <summary>Starts making a model's meshes (its factory wheels too) on a worker, for the next engine that builds that model.</summary>
    public static void MakeAhead(int index)
    {
        var s = Shapes[Math.Clamp(index, 0, Shapes.Length - 1)];
        aheadShape = s;
        aheadMade = null;
        aheadWork = Task.Run(() => Volatile.Write(ref aheadMade, new Ahead(s, CarMeshes.Make(s), WheelMesh(0, s.WheelRadius, 1f), WheelMesh(0, s.WheelRadius, -1f))));
    }

    /// <summary>
    /// The meshes made ahead for this shape, handed to <paramref name="engine"/> with their wheels; null when none
    /// were begun for it, another engine took them, or the worker failed (the caller then makes them as before).
    /// </summary>
    static CarMeshes? TakeAhead(Kayma.Platform.Engine.Engine engine, CarShape s)
    {
        // Another model first (a map's placeholder) leaves them for the one they were begun for.
        if (aheadShape != s || Interlocked.Exchange(ref aheadWork, null) is not { } work) return null;
        aheadShape = null;
        try
        {
            if (!work.Wait(TimeSpan.FromSeconds(10))) return null;
        }
        catch (AggregateException)
        {
            // Made again here, where a fault is reported as any other.
            return null;
        }
        if (Interlocked.Exchange(ref aheadMade, null) is not { } made) return null;
        var wheels = wheelMeshes.GetOrCreateValue(engine);
        wheels.TryAdd((0, s.WheelRadius, 1f), made.RightWheel);
        wheels.TryAdd((0, s.WheelRadius, -1f), made.LeftWheel);
        return made.Meshes;
    }
}
