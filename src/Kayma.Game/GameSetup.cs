/*
 * Connects the game to an engine through the single method Register, which hands it the car
 * templates, scenes and helpers. The menu and the three maps are registered here as a name with a
 * builder; the others do the same work inside their own Register methods. The score queue is
 * attached last.
 */
using Kayma.Platform.Engine;

namespace Kayma.Game;

/// <summary>Registers the game's scenes and object templates with an engine.</summary>
public static class GameSetup
{
    /// <summary>
    /// The key the menu's builder is registered under, so code that asks for the scene by name has
    /// to match it exactly, ü included.
    /// </summary>
    public const string MenuScene = "menü";
    /// <summary>Clients of another version are refused by the server.</summary>
    public const string GameVersion = Kayma.Protocol.ProtocolInfo.GameVersion;

    public static void Register(Engine engine)
    {
        Driving.CarTemplates.Register(engine);
        Scenes.Menu.ShowroomCars.Register(engine);
        engine.Scenes.Register(MenuScene, ctx => Scenes.MenuScene.Build(ctx));
        Scenes.TestGroundScene.Register(engine);
        // The map's Build is passed as a delegate, not called here; its name comes from the map's
        // own class, so renaming a map needs no change here.
        engine.Scenes.Register(Scenes.Maps.HarbourMap.Name, Scenes.Maps.HarbourMap.Build);
        engine.Scenes.Register(Scenes.Maps.MountainMap.Name, Scenes.Maps.MountainMap.Build);
        engine.Scenes.Register(Scenes.Maps.CityMap.Name, Scenes.Maps.CityMap.Build);
        Scenes.CarSwitchGround.Register(engine);
        Scenes.LobbyScene.Register(engine);
        Scenes.SaveNotice.Register(engine);
        Scenes.Toast.Register(engine);
        Texts.Language.Register(engine);
        Scenes.FpsCounter.Register(engine);
        Scenes.ControlsHelp.Register(engine);
        Progress.ScoreQueue.Attach(engine);
    }
}
