using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

/// <summary>Calls a control's event handlers; a handler that throws is logged and does not stop the UI.</summary>
internal static class UiEvents
{
    public static void Raise(Action? handlers, UiElement source, string name)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error($"{source.GetType().Name}.{name} on '{source.Name}' failed: {e}"); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T value, UiElement source, string name)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T>)h)(value); }
            catch (Exception e) { Log.Error($"{source.GetType().Name}.{name} on '{source.Name}' failed: {e}"); }
        }
    }
}
