/*
 * Checks photo mode inside a full map scene: what it freezes and hides, where leaving it leads,
 * and how far its camera may go. The tests act through key presses or direct calls on the
 * component, then step the rig and look at the engine's time scale, the canvases and the camera's
 * position. Leaving leads to a different state by the way in: a running drive after the P key, the
 * paused menu after FromPauseMenu.
 */
using System.Numerics;
using Kayma.Game.Photo;
using Kayma.Game.Tests.Maps;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using Xunit;

namespace Kayma.Game.Tests.Photos;

public sealed class PhotoModeTests
{
    /// <summary>
    /// Throws when the scene has no "Main Camera"; the component is looked up anew on each call.
    /// </summary>
    static PhotoMode Photo(MapRig rig) => rig.Engine.Find("Main Camera")!.GetComponent<PhotoMode>()!;

    [Fact]
    public void P_freezes_the_drive_and_hides_the_hud_and_leaving_gives_both_back()
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(1.6f);
        var photo = Photo(rig);
        rig.Input.KeyPress(Key.P);
        rig.Seconds(0.1f);
        Assert.True(photo.On);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.False(rig.Engine.FindPath("Canvas")!.ActiveSelf);
        Assert.True(rig.Engine.FindPath(PhotoPanel.CanvasName)!.ActiveSelf);
        Assert.True(RenderWorld.Of(rig.Engine).Photo.Active);
        // Taken after the freeze, so the exact comparison one rig second later allows no drift at
        // all.
        var pose = rig.Car!.Transform.Position;
        rig.Seconds(1f);
        Assert.Equal(pose, rig.Car!.Transform.Position);

        rig.Input.KeyPress(Key.Escape);
        rig.Seconds(0.1f);
        Assert.False(photo.On);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Engine.FindPath("Canvas")!.ActiveSelf);
        Assert.False(RenderWorld.Of(rig.Engine).Photo.Active);
        // Esc left the photo; it did not also open the pause menu.
        Assert.False(rig.Camera.duraklatmenü!.ActiveSelf);
    }

    [Fact]
    public void From_the_pause_menu_the_photo_returns_to_the_paused_menu()
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(1.6f);
        rig.Camera.duraklatmenübutonu();
        Photo(rig).FromPauseMenu();
        rig.Seconds(0.1f);
        Assert.False(rig.Camera.duraklatmenü!.ActiveSelf);
        Photo(rig).Leave();
        // Checked with no frame between, so Leave must bring the menu back within the call itself.
        Assert.True(rig.Camera.duraklatmenü!.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_camera_stays_within_30_m_of_the_car_and_on_its_side_of_a_wall()
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(1.6f);
        var photo = Photo(rig);
        photo.Enter();
        photo.orbitDistance = 29f;
        photo.SetOrbiting(false);
        var pivot = rig.Car!.Transform.Position + Vector3.UnitY * 0.8f;
        // About 80 m from the pivot, which sits 0.8 m above the car. One frame must pull the
        // camera back to the 30 m limit; the extra 0.01 is for rounding.
        rig.Camera.Transform.Position = pivot + new Vector3(0f, 5f, 80f);
        rig.Game.Frames(1);
        Assert.InRange(Vector3.Distance(rig.Camera.Transform.Position, pivot), 29f, 30.01f);

        // A wall 6 m off: the lens stops in front of it.
        var wall = new SceneObject(rig.Engine, "duvar");
        wall.Transform.Position = pivot + new Vector3(0f, 0f, 6f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 20f, 0.5f) });
        rig.Game.Frames(1);
        rig.Camera.Transform.Position = pivot + new Vector3(0f, 0f, 12f);
        rig.Game.Frames(1);
        float d = Vector3.Distance(rig.Camera.Transform.Position, pivot);
        // The wall is 0.5 m thick and centred at 6 m, so its near face is at 5.75 m. The camera
        // was put at 12 m, behind it, and must end up in front, but not on the pivot.
        Assert.InRange(d, 0.5f, 5.8f);
    }
}
