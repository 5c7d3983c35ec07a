using System.Runtime.CompilerServices;
using Kayma.Platform.Engine;

namespace Kayma.Game.Online;

/// <summary>
/// A class-wide reference held per engine: one engine is one running game, and tests run several games
/// in one process, each of which must keep its own registered instance.
/// </summary>
public sealed class ClassWide<T> where T : class
{
    sealed class Box { public T? Value; }

    readonly ConditionalWeakTable<Engine, Box> slots = new();

    public T? Value
    {
        get => Engine.HasCurrent && slots.TryGetValue(Engine.Current, out var b) ? b.Value : null;
        set { if (Engine.HasCurrent) slots.GetOrCreateValue(Engine.Current).Value = value; }
    }
}
