using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// Binds a multiplayer client to an engine: the client is serviced in the frame's service step, its
/// synchronised scene loads go to the engine's scenes, and networked objects are made from the engine's templates.
/// Both the client and this binding are registered as the engine's services.
/// </summary>
public sealed class EngineNetworking : INetworkObjectFactory
{
    EngineNetworking(Kayma.Platform.Engine.Engine engine, MultiplayerClient client)
    {
        Engine = engine;
        Client = client;
    }

    public Kayma.Platform.Engine.Engine Engine { get; }
    public MultiplayerClient Client { get; }

    public static EngineNetworking Attach(Kayma.Platform.Engine.Engine engine, MultiplayerClient client)
    {
        var binding = new EngineNetworking(engine, client);
        client.SceneLoader = name => engine.Scenes.Load(name);
        client.ObjectFactory = binding;
        if (!engine.Services.Contains(client)) engine.Services.Add(client);
        engine.AddService(client);
        engine.AddService(binding);
        return binding;
    }

    public static EngineNetworking? Of(Kayma.Platform.Engine.Engine engine) => engine.GetService<EngineNetworking>();

    /// <summary>Creates a networked object owned by this client and returns its scene object; null outside a room.</summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0) =>
        Client.Instantiate(template, position, rotation, group)?.Target as SceneObject;

    object? INetworkObjectFactory.Instantiate(NetworkView view)
    {
        var obj = Engine.Instantiate(view.Template, view.SpawnPosition, view.SpawnRotation);
        if (obj == null) return null;
        var component = obj.GetComponent<NetworkViewComponent>() ?? obj.AddComponent<NetworkViewComponent>();
        component.Bind(view, () => Client.Time);
        return obj;
    }

    void INetworkObjectFactory.Destroy(NetworkView view)
    {
        if (view.Target is SceneObject { IsAlive: true } obj) SceneObject.Destroy(obj);
    }
}
