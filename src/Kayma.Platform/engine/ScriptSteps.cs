/*
 * Finds by reflection which steps of Script a class overrides, so that calls to empty base methods
 * can be skipped. For looks the type up in a cache shared by all threads and runs Build on a miss;
 * Build asks Overrides about each step by name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kayma.Platform.Engine;

/// <summary>Which lifecycle steps a script class overrides, found once per type.</summary>
internal sealed class ScriptSteps
{
    static readonly ConcurrentDictionary<Type, ScriptSteps> cache = new();

    /// <summary>
    /// Trigger and Collision each stand for three methods: overriding just one of begin, stay or
    /// end sets the flag.
    /// </summary>
    public bool Create, Enable, Start, FixedUpdate, Update, LateUpdate, AfterRender, Trigger, Collision, Disable, Destroy, Pause, Quit;

    public bool AnyPerFrame => FixedUpdate || Update || LateUpdate;

    /// <summary>
    /// Threads asking for a new type at the same moment may each run Build, but GetOrAdd hands all
    /// of them the one stored result.
    /// </summary>
    public static ScriptSteps For(Type type) => cache.GetOrAdd(type, Build);

    static ScriptSteps Build(Type t)
    {
        bool Has(string name) => Overrides(t, name);
        return new ScriptSteps
        {
            Create = Has(nameof(Script.OnCreate)),
            Enable = Has(nameof(Script.OnEnable)),
            Start = Has(nameof(Script.Start)),
            FixedUpdate = Has(nameof(Script.FixedUpdate)),
            Update = Has(nameof(Script.Update)),
            LateUpdate = Has(nameof(Script.LateUpdate)),
            AfterRender = Has(nameof(Script.OnAfterRender)),
            Trigger = Has(nameof(Script.OnTriggerBegin)) || Has(nameof(Script.OnTriggerStay)) || Has(nameof(Script.OnTriggerEnd)),
            Collision = Has(nameof(Script.OnCollisionBegin)) || Has(nameof(Script.OnCollisionStay)) || Has(nameof(Script.OnCollisionEnd)),
            Disable = Has(nameof(Script.OnDisable)),
            Destroy = Has(nameof(Script.OnDestroy)),
            Pause = Has(nameof(Script.OnApplicationPause)),
            Quit = Has(nameof(Script.OnApplicationQuit)),
        };
    }

    static bool Overrides(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The base definition must lie in Script, so an overload or a "new" method that merely
        // shares the name does not count. The declaring class must not be Script itself, so an
        // override inherited from a class in between does count.
        foreach (var m in t.GetMethods(flags))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Script) && m.DeclaringType != typeof(Script))
                return true;
        return false;
    }
}
