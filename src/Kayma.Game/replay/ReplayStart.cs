using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Replay;

/// <summary>Sets an engine up to play a replay: a store that spawns its car on its map, and the map loaded.</summary>
public static class ReplayStart
{
    /// <summary>Fills the store so the map spawns the replay's car offline; false with a reason for a replay this game cannot play.</summary>
    public static bool Prepare(Engine engine, Replay replay, bool verify, out string? error, bool load = true)
    {
        var h = replay.Header;
        error = Problem(engine, replay);
        if (error is not null) return false;
        if (h.GameVersion != GameSetup.GameVersion)
            Log.Warning($"replay of game version {h.GameVersion} played on {GameSetup.GameVersion}: it may not play the same");
        var store = engine.Store!;
        store.SetInt(StoreKeys.SeçilenAraç, h.Car);
        store.SetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü, 0);
        // The recorded pedals already hold what an empty tank did to them; a full tank keeps the shop from opening over the replay.
        store.SetFloat(StoreKeys.TamDoluYakıt, 1000f);
        store.SetFloat(StoreKeys.YakıtKayıt, 1000f);
        store.SetString(StoreKeys.OyuncuIsmi, h.PlayerName);
        var session = ReplaySession.Of(engine);
        session.Playing = replay;
        session.Verify = verify;
        session.Finished = false;
        session.DivergedAt = null;
        session.Speed = 1f;
        session.Paused = false;
        session.SeekTo = null;
        if (load) engine.Scenes.LoadNow(h.Map);
        return true;
    }

    /// <summary>Why this game cannot play the replay, or null.</summary>
    public static string? Problem(Engine engine, Replay replay)
    {
        var h = replay.Header;
        if (!engine.Scenes.Exists(h.Map) || !h.Map.StartsWith("oyunsahnesi", StringComparison.Ordinal)) return $"the replay's map '{h.Map}' is unknown";
        if (h.Car < 0 || h.Car >= Driving.CarTemplates.SinglePlayer.Length) return $"the replay's car {h.Car} is unknown";
        return null;
    }
}
