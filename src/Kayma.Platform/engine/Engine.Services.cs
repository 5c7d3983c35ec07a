namespace Kayma.Platform.Engine;

// Platform services that scripts reach by type: the multiplayer and chat clients, the ads agent.
public sealed partial class Engine
{
    readonly Dictionary<Type, object> services = [];

    public void AddService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
