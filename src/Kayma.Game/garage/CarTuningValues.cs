using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Garage;

/// <summary>
/// The pause menu's four settings of a car, kept per car: power, steering lock, drive train (1 front, 2 rear,
/// 3 all wheels) and gearbox (1 automatic, 2 manual). The save holds only what differs from the car as built.
/// </summary>
public readonly record struct CarTuningValues(float Power, float Steering, int DriveTrain, int Gearbox)
{
    public const float MinPower = 60f, MaxPower = 240f, MinSteering = 15f, MaxSteering = 45f;

    /// <summary>What a car runs with now.</summary>
    public static CarTuningValues Of(VehicleControl c)
    {
        return new(c.carSetting.carPower, c.carSetting.maxSteerAngle, c.DriveTrain, c.carSetting.automaticGear ? 1 : 2);
    }

    public void ApplyTo(VehicleControl c)
    {
        SetPower(c, Power);
        SetSteering(c, Steering);
        SetDriveTrain(c, DriveTrain);
        SetGearbox(c, Gearbox);
    }

    public static void SetPower(VehicleControl c, float v) => c.carSetting.carPower = v;
    public static void SetSteering(VehicleControl c, float v) => c.carSetting.maxSteerAngle = v;

    public static void SetDriveTrain(VehicleControl c, int n) => c.SetDriveTrain(n);
    public static void SetGearbox(VehicleControl c, int n) => c.SetAutomaticGear(n == 1);

    /// <summary>The stored settings of a car over its factory ones; each key out of range is the factory value, with a warning.</summary>
    public static CarTuningValues Load(int car, CarTuningValues factory) => new(
        StoredValue.Float(StoreKeys.AraçGüç(car), factory.Power, MinPower, MaxPower),
        StoredValue.Float(StoreKeys.AraçDireksiyon(car), factory.Steering, MinSteering, MaxSteering),
        StoredValue.Int(StoreKeys.AraçÇekiş(car), factory.DriveTrain, 1, 3),
        StoredValue.Int(StoreKeys.AraçVites(car), factory.Gearbox, 1, 2));

    /// <summary>Stores what differs from the factory values and forgets what matches them.</summary>
    public void Save(int car, CarTuningValues factory)
    {
        Keep(StoreKeys.AraçGüç(car), Power, factory.Power);
        Keep(StoreKeys.AraçDireksiyon(car), Steering, factory.Steering);
        Keep(StoreKeys.AraçÇekiş(car), DriveTrain, factory.DriveTrain);
        Keep(StoreKeys.AraçVites(car), Gearbox, factory.Gearbox);
    }

    static void Keep(string key, float value, float factory)
    {
        if (value != factory) StoredSettings.SetFloat(key, value);
        else StoredSettings.DeleteKey(key);
    }

    static void Keep(string key, int value, int factory)
    {
        if (value != factory) StoredSettings.SetInt(key, value);
        else StoredSettings.DeleteKey(key);
    }

    /// <summary>At a spawn: remembers the car's factory values on it, then gives it the stored ones.</summary>
    public static void ApplyAtSpawn(VehicleControl c, int car)
    {
        var factory = Of(c);
        c.SceneObject.AddComponent(new fabrikaayarı { araç = car, değerler = factory });
        Load(car, factory).ApplyTo(c);
    }
}

/// <summary>On a driven car: its index and the settings it was built with, for the "FABRİKA AYARI" button.</summary>
public sealed class fabrikaayarı : Script
{
    public int araç;
    public CarTuningValues değerler;

    /// <summary>Stores the car's settings as they are now.</summary>
    public void Kaydet(VehicleControl c) => CarTuningValues.Of(c).Save(araç, değerler);

    /// <summary>Puts the car back on its factory settings and forgets the stored ones.</summary>
    public void Sıfırla(VehicleControl c)
    {
        değerler.ApplyTo(c);
        değerler.Save(araç, değerler);
    }
}
