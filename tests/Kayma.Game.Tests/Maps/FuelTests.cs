/*
 * Checks the fuel tank's life in a running map: the timed burn, the shop that opens on empty, the
 * purchases that refill it, and the warning beep and icon colour. Each test starts a MapRig with
 * chosen fuel, money and drift score, then lets time pass or rewrites the store and runs a frame
 * so the fuel component picks up the change. Results are read from the store and from the live
 * components.
 */
using Kayma.Game.Progress;

namespace Kayma.Game.Tests.Maps;

public class FuelTests
{
    [Fact]
    public void Burns_a_tenth_of_a_litre_every_four_seconds_whatever_the_car_does()
    {
        using var rig = new MapRig();
        // Fuel drops in steps and not smoothly: still 10 at 3.9 seconds, 9.9 at 4.1 and 9.8 at
        // 8.1, with no input given to the car.
        rig.Seconds(3.9f);
        Assert.Equal(10f, rig.StoredFuel);
        rig.Seconds(0.2f);
        Assert.Equal(9.9f, rig.StoredFuel, 4);
        rig.Seconds(4f);
        Assert.Equal(9.8f, rig.StoredFuel, 4);
        Assert.Equal("9.8L", rig.Fuel.yakıtmiktarıyazısı!.Text);
    }

    [Fact]
    public void An_empty_tank_cuts_the_throttle_and_opens_the_shop_until_closed()
    {
        // 0.05 is less than one burn step of 0.1, so the first burn must stop at exactly 0 and not
        // go negative.
        using var rig = new MapRig(fuel: 0.05f);
        var shop = rig.Fuel.yakıtbittimarketekranı!;
        rig.Seconds(4.1f);
        Assert.Equal(0f, rig.StoredFuel);
        Assert.True(shop.ActiveSelf);

        rig.Camera.CarAccelForward(1f);
        rig.Game.Frames(1);
        Assert.Equal(0f, rig.Car!.accelFwd);
        Assert.False(rig.Car.carSounds.IdleEngine.IsPlaying);

        rig.Fuel.marketekranınıkapat();
        // Five seconds spans another burn step with the tank still empty, and even that must not
        // reopen a shop the player has closed.
        rig.Seconds(5f);
        Assert.False(shop.ActiveSelf);
    }

    [Theory]
    [InlineData(Kayma.Platform.Input.Key.Escape)]
    [InlineData(Kayma.Platform.Input.Key.GamepadB)]
    public void Back_closes_the_empty_tank_shop_rather_than_pausing_under_it(Kayma.Platform.Input.Key back)
    {
        using var rig = new MapRig(fuel: 0.05f, ui: true);
        var shop = rig.Fuel.yakıtbittimarketekranı!;
        rig.Seconds(4.1f);
        Assert.True(shop.ActiveSelf);
        rig.Input.KeyPress(back);
        rig.Game.Frames(2);
        // Both states are checked after one press, since the same key could close the shop and
        // open the pause menu too.
        Assert.Equal((false, false), (shop.ActiveSelf, rig.Camera.duraklatmenü!.ActiveSelf));
    }

    [Theory]
    [InlineData("yellow")]
    [InlineData("red")]
    public void Fuel_bought_into_an_empty_tank_closes_the_shop_and_the_car_drives_on(string offer)
    {
        // Both balances fall just short of the prices, 500 money and 100 drift points.
        using var rig = new MapRig(fuel: 0.05f, money: 499f, drift: 99.9f);
        var shop = rig.Fuel.yakıtbittimarketekranı!;
        rig.Seconds(4.1f);
        Assert.True(shop.ActiveSelf);

        // Short of the price: the shop stays and says why.
        Action buy = offer == "yellow" ? rig.Fuel.sarıyakıtsatınal : rig.Fuel.kırmızıyakıtsatınal;
        buy();
        rig.Game.Frames(1);
        Assert.True(shop.ActiveSelf);
        Assert.Equal(offer == "yellow" ? "YETERLİ PARAN YOK: 500 GEREKLİ" : "YETERLİ DRIFT PUANIN YOK: 100 GEREKLİ", Scenes.Toast.Current!.Showing);

        rig.Game.Store.SetFloat(StoreKeys.Para, 500f);
        // The score is set on the live component, which keeps its own running total, while the
        // money goes into the store.
        rig.Drift.driftskoru = 100f;
        rig.Game.Frames(1);
        buy();
        // No frame runs after the purchase, so the call itself must close the shop and restart the
        // engine sound.
        Assert.False(shop.ActiveSelf);
        Assert.True(rig.Car!.carSounds.IdleEngine.IsPlaying);
        rig.Camera.CarAccelForward(1f);
        rig.Game.Frames(2);
        Assert.Equal(1f, rig.Car.accelFwd);

        // Still armed: the next empty tank opens it again.
        rig.Game.Store.SetFloat(StoreKeys.YakıtKayıt, 0.05f);
        rig.Seconds(4.1f);
        Assert.True(shop.ActiveSelf);
    }

    /// <summary>
    /// 100 points buy 2 litres and 500 money buys 5. A refused purchase leaves fuel and balance
    /// untouched.
    /// </summary>
    public static TheoryData<float, float, float, float, float, string?> Purchases() => new()
    {
        // drift, money → fuel, drift, money after; the log line of a refusal
        { 100f, 0f, 2f, 0f, 0f, null },
        { 99.9f, 0f, 0f, 99.9f, 0f, "yeterli miktarda ds yok" },
        { 0f, 500f, 5f, 0f, 0f, null },
        { 0f, 499f, 0f, 0f, 499f, "yeterli miktarda dp yok" },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void Shop_purchases_pay_with_drift_score_or_money(float drift, float money, float fuelAfter, float driftAfter, float moneyAfter, string? refusal)
    {
        using var rig = new MapRig(fuel: 0f, money: money, drift: drift);
        rig.Game.Frames(1);
        // The drift column picks the offer, so rows that test money must have a drift score of 0.
        if (drift > 0f) rig.Fuel.kırmızıyakıtsatınal();
        else rig.Fuel.sarıyakıtsatınal();

        Assert.Equal(fuelAfter, rig.StoredFuel, 4);
        Assert.Equal(driftAfter, rig.Game.Store.GetFloat(StoreKeys.DriftSkoru), 4);
        // The stored score and the live one must agree, or a later scoring frame could write the
        // spent points back.
        Assert.Equal(driftAfter, rig.Drift.driftskoru, 4);
        Assert.Equal(moneyAfter, rig.Game.Store.GetFloat(StoreKeys.Para), 4);
        if (refusal is not null) Assert.Contains(rig.Game.LogLines.Lines, l => l.Text == refusal);
    }

    [Fact]
    public void Fuel_at_two_litres_starts_the_beep_and_above_two_stops_it()
    {
        // The limit is inclusive: exactly 2 litres beeps, 2.5 does not.
        using var rig = new MapRig(fuel: 2f);
        rig.Game.Frames(1);
        Assert.True(rig.Fuel.beepuyarısesi!.IsPlaying);
        rig.Game.Store.SetFloat(StoreKeys.YakıtKayıt, 2.5f);
        rig.Game.Frames(1);
        Assert.False(rig.Fuel.beepuyarısesi.IsPlaying);
    }

    [Fact]
    public void Fuel_above_capacity_keeps_the_last_colour()
    {
        using var rig = new MapRig(fuel: 9f);
        rig.Game.Frames(1);
        var green = rig.Fuel.yakıtsimgesi!.Color;
        Assert.Equal(rig.Fuel.yeşilrenk, green);
        // 14 litres matches no colour range, so the icon must stay green. The drop to 2.4 then
        // shows that the colour still follows the fuel.
        rig.Game.Store.SetFloat(StoreKeys.YakıtKayıt, 14f);
        rig.Game.Frames(1);
        Assert.Equal(green, rig.Fuel.yakıtsimgesi.Color);
        rig.Game.Store.SetFloat(StoreKeys.YakıtKayıt, 2.4f);
        rig.Game.Frames(1);
        Assert.Equal(rig.Fuel.kırmızırenk, rig.Fuel.yakıtsimgesi.Color);
    }
}
