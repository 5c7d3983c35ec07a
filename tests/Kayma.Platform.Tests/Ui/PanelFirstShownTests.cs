/*
 * Measures the managed memory a frame allocates when a panel of 120 buttons, built hidden while
 * its scene loads, is switched on. The count is taken on the test's own thread around that single
 * frame and must be exactly zero.
 */
using System.Numerics;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

public class PanelFirstShownTests
{
    [Fact]
    public void A_large_panel_shown_for_the_first_time_makes_no_managed_bytes_in_the_frames_lists()
    {
        using var ui = new UiFixture();
        Image panel = null!;
        ui.Engine.Scenes.Register("hud", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "hud");
            UiFactory.Label(canvas.Transform, "readout", "12.3");
            panel = UiFactory.Panel(canvas.Transform, "pause");
            for (int i = 0; i < 120; i++)
            {
                var row = UiFactory.Button(panel.Transform, "row" + i, "SATIR " + i);
                // Rows are 40 high but step by only 8, so they overlap; the last has the offset
                // 119 * 8 = 952.
                row.Rect.Place(Vector2.Zero, new Vector2(300, 40), new Vector2(0, i * 8));
            }
            panel.SceneObject.SetActive(false);
        });
        ui.Engine.Scenes.LoadNow("hud");
        // These frames run with the panel still hidden, so that one-time costs of running a frame
        // fall before the count starts.
        ui.Frames(5);
        panel.SceneObject.SetActive(true);
        // The frame that first shows it walks 120 more nodes than any frame before, with room made as the scene loaded.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Frames(1);
        long shown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, shown);
    }
}
