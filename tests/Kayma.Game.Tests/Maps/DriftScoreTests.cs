/*
 * Checks how many drift points a frame earns from the wheel's heading and the car's speed, and how
 * those points reach the store. The theories call the static driftskor.Amount directly, so they
 * need no engine or scene. The fact puts the component in a scene with a wheel object and a label,
 * hands it a car, and steps frames to watch the total, the text and the stored value move
 * together.
 */
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Maps;

public class DriftScoreTests
{
    /// <summary>
    /// Limits are exclusive: heading 75 pays 5 at speed 181 but nothing at 180. Headings are not
    /// folded by half turns, so 265 scores nothing although 85 pays 2 at the same speed.
    /// </summary>
    [Theory]
    [InlineData(75f, 181f, 5f)]
    [InlineData(68f, 200f, 5f)]
    [InlineData(75f, 150f, 0f)]
    [InlineData(75f, 180f, 0f)]
    [InlineData(85f, 150f, 2f)]
    [InlineData(105f, 121f, 2f)]
    [InlineData(85f, 90f, 1f)]
    [InlineData(85f, 50f, 0.2f)]
    [InlineData(85f, 110f, 0f)]
    [InlineData(85f, 170f, 0f)]
    [InlineData(85f, 75f, 0f)]
    [InlineData(90f, 150f, 0f)]
    [InlineData(265f, 150f, 0f)]
    public void Bands_of_heading_and_speed(float h, float v, float d) => Assert.Equal(d, driftskor.Amount(h, v));

    [Theory]
    [InlineData(67f), InlineData(69f), InlineData(74f), InlineData(76f), InlineData(84f), InlineData(86f), InlineData(104f), InlineData(106f)]
    public void Heading_on_a_band_edge_scores_nothing(float h)
    {
        // Each of these speeds scores at some heading inside a band, so a zero here can only come
        // from the heading.
        foreach (float v in new[] { 50f, 90f, 150f, 200f }) Assert.Equal(0f, driftskor.Amount(h, v));
    }

    [Theory]
    [InlineData(30f), InlineData(70f), InlineData(80f), InlineData(100f), InlineData(120f), InlineData(160f), InlineData(180f)]
    public void Speed_on_a_band_edge_scores_nothing(float v)
    {
        foreach (float h in new[] { 68f, 75f, 85f, 105f }) Assert.Equal(0f, driftskor.Amount(h, v));
    }

    [Fact]
    public void Accrues_per_frame_and_stores_only_on_scoring_frames()
    {
        using var game = new GameFixture();
        game.Store.SetFloat(StoreKeys.DriftSkoru, 10f);
        driftskor drift = null!;
        var car = new VehicleControl();
        SceneObject wheel = null!;
        game.Load("drift", ctx =>
        {
            wheel = new SceneObject(ctx.Engine, "teker");
            var label = UiFactory.Label(UiFactory.Canvas(ctx.Engine, "c").Transform, "skor", "");
            drift = new SceneObject(ctx.Engine, "driftskor").AddComponent(new driftskor { driftskoryazısı = label });
        });
        game.Frames(2);
        Assert.Equal(10f, drift.driftskoru); // no car yet: nothing happens

        drift.tekeraçısı = wheel;
        drift.araçkontrolsınıfı = car;
        wheel.Transform.EulerAngles = new System.Numerics.Vector3(0, 85f, 0);
        car.speed = 50f;
        // Heading 85 at speed 50 pays 0.2 a frame, so five frames take 10 to 11.
        game.Frames(5);
        Assert.Equal(11f, drift.driftskoru, 4);
        Assert.Equal("11.0", drift.driftskoryazısı!.Text);
        Assert.Equal(11f, game.Store.GetFloat(StoreKeys.DriftSkoru), 4);

        game.Store.SetFloat(StoreKeys.DriftSkoru, 3f); // a frame that scores nothing writes nothing
        // Speed 110 falls in a gap for heading 85. A write would replace the 3 with the running
        // total of 11, while the speed and heading readings must still update.
        car.speed = 110f;
        game.Frames(3);
        Assert.Equal(3f, game.Store.GetFloat(StoreKeys.DriftSkoru));
        Assert.Equal(110f, drift.hız);
        Assert.Equal(85f, drift.dönüşaçısı, 3);
    }
}
