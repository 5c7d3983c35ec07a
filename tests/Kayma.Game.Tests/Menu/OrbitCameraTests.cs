/*
 * Checks the showroom's orbit camera: its starting position, its reaction to drags and the angles
 * it keeps in the store. Pointer input goes through the scripted device, and the drag helper
 * spreads a movement over several frames, as a hand would. The stored pitch is negative when
 * looking down, while the camera's Euler angle for the same view is positive.
 */
using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Menu;

public class OrbitCameraTests
{
    [Fact]
    public void A_first_visit_starts_18_degrees_down_7_5_metres_from_the_car_and_1_up()
    {
        using var m = new MenuFixture();
        Assert.Equal((-18f, 0f), (m.Store.GetFloat("rotasyonx"), m.Store.GetFloat("rotasyony")));
        var cam = m.Orbit.Transform;
        Assert.Equal(18f, cam.EulerAngles.X, 2);
        var car = m.Engine.FindWithTag("araç")!.Transform.Position;
        // Rebuilds the expected position from the view direction: 7.5 back from the car along the
        // camera's forward axis, then 1 up.
        var back = car - cam.Forward * 7.5f + new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(back, cam.Position) < 1e-3f);
    }

    [Fact]
    public void A_drag_on_the_rotation_area_turns_and_stores_the_angles_and_one_on_the_car_does_not()
    {
        using var m = new MenuFixture();
        var camera = Camera.Main!;
        // Aims 0.9 above the car's origin so that the ray through this screen point meets the car.
        var onCar = camera.WorldToScreenPoint(m.Engine.FindWithTag("araç")!.Transform.Position + new Vector3(0, 0.9f, 0));
        Drag(m, new Vector2(onCar.X, onCar.Y), new Vector2(80, 0));
        Assert.Equal((-18f, 0f), (m.Store.GetFloat("rotasyonx"), m.Store.GetFloat("rotasyony")));

        // Low on the screen the ray meets the floor, which is the rotation area.
        Drag(m, new Vector2(640, 40), new Vector2(80, 0));
        Assert.True(m.Store.GetFloat("rotasyony") > 5f, "a horizontal drag turns the heading");
        Assert.Equal(-18f, m.Store.GetFloat("rotasyonx"), 3);
    }

    [Fact]
    public void Dragging_down_past_the_limit_keeps_40_degrees_and_stores_a_little_beyond()
    {
        using var m = new MenuFixture();
        // 400 pixels in 40 steps are 10 a frame, more than enough to reach the limit.
        Drag(m, new Vector2(640, 60), new Vector2(0, -400), steps: 40);
        Assert.Equal(-40f, m.Orbit.Pitch, 3);
        Assert.Equal(40f, m.Orbit.Transform.EulerAngles.X, 2);
        // The view stops at -40, but the stored value may run up to 4 degrees past it.
        Assert.InRange(m.Store.GetFloat("rotasyonx"), -44f, -40f);
    }

    [Fact]
    public void Stored_angles_of_zero_and_zero_are_replaced_and_others_are_kept()
    {
        using (var m = new MenuFixture(s => { s.SetFloat("rotasyonx", 0f); s.SetFloat("rotasyony", 0f); }))
            Assert.Equal((-18f, 0f), (m.Orbit.Pitch, m.Orbit.Heading));
        // Loading neither clamps nor wraps: -41 lies past the drag limit and 370 past a full turn,
        // and both are used as stored.
        using (var m = new MenuFixture(s => { s.SetFloat("rotasyonx", -41f); s.SetFloat("rotasyony", 370f); }))
            Assert.Equal((-41f, 370f), (m.Orbit.Pitch, m.Orbit.Heading));
    }

    static void Drag(MenuFixture m, Vector2 from, Vector2 by, int steps = 8)
    {
        m.Input.PointerMove(from);
        m.Input.PointerDown(from);
        m.Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the fraction; with integer division all steps but the last would stay
            // at the starting point.
            m.Input.PointerMove(from + by * (i / (float)steps));
            m.Frames(1);
        }
        m.Input.PointerUp(from + by);
        m.Frames(1);
    }
}
