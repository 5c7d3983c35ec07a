using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Physics;
using Kayma.Platform.Store;

namespace Kayma.Game.Progress;

#pragma warning disable CS8981 // the game names its components in lower case

/// <summary>
/// The drift combo of the local player's car: samples the car every physics step into a <see cref="ComboChain"/>,
/// keeps the personal best of this map, and fills the meter on the HUD (see the partial for the HUD). Other
/// players' cars only count for the tandem factor; a car that is a copy of another player's is never scored.
/// </summary>
public sealed partial class kombo : Script
{
    public const string ObjectName = "kombosayacı";
    /// <summary>Metres per second to the dashboard's km/h (the controller's <c>speed</c>).</summary>
    const float SpeedUnit = 2.7f;
    const float StillSpeed = 0.5f;
    /// <summary>How often the list of other cars is looked up again, seconds.</summary>
    const float OthersEvery = 1f;

    /// <summary>The driven car, linked by the chase camera when it spawns the car.</summary>
    public VehicleControl? araçkontrolsınıfı;
    public readonly ComboChain zincir = new();
    /// <summary>The car index the drive is made with, and the map: what a best chain is stored and shown against.</summary>
    public int araç;
    public string harita = "";
    /// <summary>The stored personal best of this map and the car it was set with.</summary>
    public float rekor;
    public int rekoraraç;

    VehicleControl? linked;
    bool mine;
    readonly List<SceneObject> others = [];
    float othersAge = OthersEvery;
    int savedBanks;

    protected override void Start()
    {
        harita = Engine.Scenes.ActiveScene;
        araç = StoredSettings.GetInt(StoreKeys.SeçilenAraç);
        // The map's keys made once: a new best mid-drive then writes without building them.
        rekorKey = StoreKeys.Rekor(harita);
        rekorAraçKey = StoreKeys.RekorAraç(harita);
        zincirSüresiKey = StoreKeys.RekorZincirSüresi(harita);
        sürüşSüresiKey = StoreKeys.RekorSürüşSüresi(harita);
        gönderilecekKey = StoreKeys.RekorGönderilecek(harita);
        tekrarKey = StoreKeys.RekorTekrar(harita);
        rekor = StoredSettings.GetFloat(rekorKey);
        rekoraraç = StoredSettings.GetInt(rekorAraçKey);
        StoredSettings.SetString(StoreKeys.SonHarita, harita);
        ScoreQueue.Of(Engine)?.DriveStarted();
    }

    protected override void FixedUpdate() => Step();

    /// <summary>One physics step's sampling and scoring (the bench calls it directly).</summary>
    internal void Step()
    {
        var car = araçkontrolsınıfı;
        if (car is null || !car.SceneObject.IsAlive) return;
        if (car != linked) Link(car);
        if (!mine) return;
        zincir.Step(Sample(car), GameTime.FixedStep);
        if (zincir.Banks != savedBanks) KeepBest();
        if (zincir.Losses != loggedLosses) LogLoss();
    }

    int loggedLosses;
    // The map's keys, made once: a new best mid-drive writes them without building a string.
    string rekorKey = "", rekorAraçKey = "", zincirSüresiKey = "", sürüşSüresiKey = "", gönderilecekKey = "", tekrarKey = "";

    void LogLoss()
    {
        loggedLosses = zincir.Losses;
        // Written from a buffer: losing a chain mid-drive costs the frame no garbage.
        Span<char> line = stackalloc char[96];
        if (line.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"kombo kaybedildi: {zincir.LastLoss}", out int n)) Log.Write(LogLevel.Info, line[..n]);
        else Log.Info("kombo kaybedildi: " + zincir.LastLoss);
    }

    /// <summary>Loses the running chain (a hit, a respawn, a reset, a pause); nothing when none runs.</summary>
    public void kaybet(ComboLoss why)
    {
        if (mine && zincir.Lose(why)) LogLoss();
    }

    void Link(VehicleControl car)
    {
        linked = car;
        // As the controller decides it: a car without a network view, or one whose view is this player's.
        var view = car.GetComponent<NetworkViewComponent>();
        mine = view?.View is null || view.IsMine;
        if (mine && car.GetComponent<komboçarpışma>() is null) car.SceneObject.AddComponent(new komboçarpışma { sayaç = this });
    }

    void KeepBest()
    {
        savedBanks = zincir.Banks;
        new LogLine(stackalloc char[128]).Add("kombo bankalandı: ").Add(zincir.LastBank).Add(" (en iyi ").Add(zincir.BestChain).Add(")").Write(LogLevel.Info);
        if (zincir.BestChain <= rekor) return;
        rekor = zincir.BestChain;
        rekoraraç = araç;
        StoredSettings.SetFloat(rekorKey, rekor);
        StoredSettings.SetInt(rekorAraçKey, rekoraraç);
        // The best waits in the save until a leaderboard has taken it.
        StoredSettings.SetFloat(zincirSüresiKey, zincir.BestChainSeconds);
        StoredSettings.SetFloat(sürüşSüresiKey, zincir.DriveSeconds);
        StoredSettings.SetInt(gönderilecekKey, 1);
        // The drive's recorder writes its replay when the drive ends, if it records one.
        StoredSettings.SetInt(tekrarKey, 0);
    }

    DriftSample Sample(VehicleControl car)
    {
        var body = car.myRigidbody;
        Measure(body, out float angle, out float speed, out int side);
        int down = 0;
        foreach (var w in car.wheels) if (w.collider.IsGrounded) down++;
        float near = ComboChain.Starts(angle, speed, down) ? Tandem(body.Position) : 1f;
        return new DriftSample(angle, speed, down, side, near);
    }

    /// <summary>The drift angle (0..180°), the speed over the ground in km/h and the side the car slides to.</summary>
    public static void Measure(RigidBody body, out float angle, out float speed, out int side)
    {
        var v = body.Velocity with { Y = 0f };
        var f = Vector3.Transform(Vector3.UnitZ, body.Rotation) with { Y = 0f };
        float ms = v.Length();
        speed = ms * SpeedUnit;
        angle = 0f;
        side = 0;
        if (ms < StillSpeed || f.LengthSquared() < 1e-6f) return;
        f = Vector3.Normalize(f);
        float cos = Math.Clamp(Vector3.Dot(f, v) / ms, -1f, 1f);
        angle = MathF.Acos(cos) * MathUtil.Rad2Deg;
        float cross = f.Z * v.X - f.X * v.Z;
        side = cross > 0f ? 1 : cross < 0f ? -1 : 0;
    }

    /// <summary>The tandem factor of the nearest other drifting car.</summary>
    float Tandem(Vector3 at)
    {
        float best = 1f;
        foreach (var o in others)
        {
            if (!o.IsAlive || o.GetComponent<RigidBody>() is not { } body) continue;
            Measure(body, out float a, out float s, out _);
            if (a < ComboChain.StartAngle || a > ComboChain.SpinAngle || s < ComboChain.StartSpeed) continue;
            best = MathF.Max(best, ComboChain.TandemFactor(Vector3.Distance(at, body.Position)));
        }
        return best;
    }

    // Leaving the map (any way): the drive's summary in the log too.
    protected override void OnDestroy()
    {
        ScoreQueue.Of(Engine)?.DriveEnded();
        if (zincir.DriveSeconds <= 0f) return;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Log.Info(string.Format(c, "sürüş özeti {0}: toplam {1}, en iyi zincir {2}, en uzun drift {3:0.0} s, en büyük açı {4:0}°, rekor {5}",
            harita, zincir.Total, zincir.BestChain, zincir.LongestDrift, zincir.MaxAngle, rekor));
    }

    protected override void Update()
    {
        othersAge += Time.UnscaledDeltaTime;
        if (othersAge >= OthersEvery && linked is not null)
        {
            othersAge = 0f;
            others.Clear();
            Engine.FindAllWithTag(CarTemplates.CarTag, others);
            for (int i = others.Count - 1; i >= 0; i--)
                if (others[i] == linked.SceneObject || others[i].GetComponent<VehicleControl>() is null) others.RemoveAt(i);
        }
        ShowMeter();
    }
}
