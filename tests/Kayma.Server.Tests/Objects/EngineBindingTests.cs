/*
 * Runs two headless engines, each bound to its own multiplayer client, against one server and
 * checks that networking shows up as engine effects. Pumping a Game runs its engine's frames, and
 * the waits rely on this to move connections, scene loads and object updates forward. The single
 * test is a sequence: connect, share a room, change scene, spawn a car, move it, leave. Each wait
 * must pass before the next step, which builds on its result.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;
using EngineCore = Kayma.Platform.Engine.Engine;

namespace Kayma.Server.Tests.Objects;

public class EngineBindingTests
{
    /// <summary>A headless game: an engine with scenes and a car template, bound to its own client.</summary>
    sealed class Game : IServiced, IDisposable
    {
        public readonly EngineCore Engine = new(new EngineOptions { Headless = true, Seed = 1 });
        public readonly MultiplayerClient Client;
        public readonly EngineNetworking Net;
        public readonly List<string> Heard = [];

        public Game(TestServer server, string name)
        {
            Client = new MultiplayerClient(server.ClientSettings()) { GameVersion = ProtocolInfo.GameVersion, NickName = name, AutomaticallySyncScene = true };
            Net = EngineNetworking.Attach(Engine, Client);
            // The factory runs when a scene loads, so each scene gets a fresh listener that writes
            // to the game's one list. What was heard thus outlives a scene change.
            foreach (var scene in new[] { "multiplayersahnesi", "oyunsahnesi1" })
                Engine.Scenes.Register(scene, _ => new SceneObject(Engine, "listener").AddComponent<Listener>().Heard = Heard);
            Engine.Templates.Register("car", e => new SceneObject(e, "car"));
            Engine.Scenes.LoadNow("multiplayersahnesi");
        }

        public void Service() => Engine.RunFrame();
        public void Dispose() { Client.Dispose(); Engine.Dispose(); }
        /// <summary>
        /// Looked up afresh on each call, and null once the car is no longer alive. In b, which
        /// spawns none itself, this can only be the copy of a's car.
        /// </summary>
        public SceneObject? Car => Engine.Objects.FirstOrDefault(o => o.Name == "car" && o.IsAlive);
    }

    sealed class Listener : NetworkedScript
    {
        public List<string> Heard = [];
        public override void OnPlayerEnteredRoom(Player player) => Heard.Add($"entered {player.NickName}");
    }

    [Fact]
    public void Networked_car_follows_its_owner_and_scene_loads_and_leaving_reach_the_other_engine()
    {
        using var server = new TestServer();
        using var a = new Game(server, "ayşe");
        using var b = new Game(server, "bora");
        IServiced[] both = [a, b];
        a.Client.ConnectUsingSettings();
        b.Client.ConnectUsingSettings();
        Pump.Assert(() => a.Client.IsConnected && b.Client.IsConnected, "connected", both);
        a.Client.CreateRoom("oda");
        Pump.Assert(() => a.Client.InRoom, "a in", both);
        b.Client.JoinRoom("oda");
        // The callback is awaited on a, since the player already in the room is the one told of
        // the newcomer.
        Pump.Assert(() => b.Client.InRoom && a.Heard.Contains("entered bora"), "callback reached a scene script", both);

        a.Client.LoadLevel("oyunsahnesi1");
        Pump.Assert(() => a.Engine.Scenes.ActiveScene == "oyunsahnesi1" && b.Engine.Scenes.ActiveScene == "oyunsahnesi1", "b follows the host's scene", both);

        // Spawned only after both engines show the new scene, so the scene change cannot take the
        // car with it.
        var car = a.Net.Instantiate("car", new Vector3(0, 0, 0), Quaternion.Identity)!;
        Assert.True(car.GetComponent<NetworkViewComponent>()!.IsMine);
        Pump.Assert(() => b.Car != null, "copy made in b's scene", both);
        var copy = b.Car!.GetComponent<NetworkViewComponent>()!;
        Assert.False(copy.IsMine);
        Assert.Equal("ayşe", copy.Owner!.NickName);

        car.Transform.Position = new Vector3(10, 0, 5);
        // A tolerance rather than equality, because the copy's position is worked out from
        // received states.
        Pump.Assert(() => Vector3.Distance(b.Car!.Transform.Position, new Vector3(10, 0, 5)) < 0.01f, "copy follows the owner", both);

        a.Client.LeaveRoom();
        Pump.Assert(() => b.Car == null, "copy destroyed when the owner leaves", both);
    }
}
