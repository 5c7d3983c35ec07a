using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Physics;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Maps;

/// <summary>A driving map loaded headless with the game's scenes and templates, over a seeded store.</summary>
sealed class MapRig : IDisposable
{
    public static readonly string[] Maps = ["oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3"];

    public readonly GameFixture Game;
    public Kayma.Platform.Engine.Engine Engine => Game.Engine;

    /// <summary>Keys and pointer presses, when the rig was made with the UI.</summary>
    public readonly ScriptedInput Input = new();

    public MapRig(string map = "oyunsahnesi1", int car = 1, float fuel = 10f, float money = 1000f, float drift = 0f, int quality = 1, bool online = false,
        Action<VehicleCamera>? beforeStart = null, bool ui = false, Action<Kayma.Platform.Store.Store>? store = null,
        Kayma.Platform.Store.Store? backing = null, bool realtime = false)
    {
        Game = new GameFixture(backing, realtime);
        Game.Store.SetFloat(StoreKeys.YakıtKayıt, fuel);
        Game.Store.SetFloat(StoreKeys.TamDoluYakıt, 10f);
        Game.Store.SetFloat(StoreKeys.Para, money);
        Game.Store.SetFloat(StoreKeys.DriftSkoru, drift);
        Game.Store.SetInt(StoreKeys.SeçilenAraç, car);
        Game.Store.SetInt(StoreKeys.KaliteAyarıKaydet, quality);
        Game.Store.SetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü, online ? 1 : 0);
        store?.Invoke(Game.Store);
        Engine.Physics = new PhysicsWorld(Engine);
        if (ui)
        {
            Engine.Input = Input;
            Engine.Ui = new UiSystem(Engine);
        }
        GameSetup.Register(Engine);
        Engine.Scenes.LoadNow(map);
        beforeStart?.Invoke(Camera);
        Game.Frames(1);
    }

    public VehicleCamera Camera => Engine.Find("Main Camera")!.GetComponent<VehicleCamera>()!;
    public yakıtkontrol Fuel => Engine.Find("yakıt kontrol")!.GetComponent<yakıtkontrol>()!;
    public driftskor Drift => Engine.Find("driftskor")!.GetComponent<driftskor>()!;
    public kombo Combo => Engine.Find(kombo.ObjectName)!.GetComponent<kombo>()!;
    public VehicleControl? Car => Camera.carScript;
    public float StoredFuel => Game.Store.GetFloat(StoreKeys.YakıtKayıt);

    public void Seconds(float s, Action? everyFrame = null)
    {
        for (int i = 0; i < (int)MathF.Round(s * 60f); i++)
        {
            everyFrame?.Invoke();
            Game.Frames(1);
        }
    }

    /// <summary>The screen centre of a UI object by its path under the canvas, as laid out last frame.</summary>
    public System.Numerics.Vector2 ScreenOf(string path) =>
        ((UiSystem)Engine.Ui!).ScreenCenter("Canvas/" + path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>A click (press, a frame, release) at a screen point, through the UI's own hit testing.</summary>
    public void Click(System.Numerics.Vector2 at)
    {
        Input.PointerDown(at);
        Game.Frames(1);
        Input.PointerUp(at);
        Game.Frames(1);
    }

    public IEnumerable<string> Problems() =>
        Game.LogLines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text);

    public void Dispose() => Game.Dispose();
}
