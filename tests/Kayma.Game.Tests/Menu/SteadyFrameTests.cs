namespace Kayma.Game.Tests.Menu;

public class SteadyFrameTests
{
    [Fact]
    public void A_steady_menu_frame_allocates_no_managed_memory()
    {
        using var m = new MenuFixture(s => s.SetString("oyuncuismi", "Deniz"));
        m.Frames(200);
        // Counted frame by frame on this thread, which runs them: what a frame makes shows in frame after frame, a
        // one-off (a list growing once, a pool refilled) in a few, and the other threads of a loaded machine not at all.
        var allocating = new List<(int Frame, long Bytes)>(300);
        for (int i = 0; i < 300; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add((i, bytes));
        }
        Assert.True(allocating.Count <= 3,
            $"{allocating.Count} of 300 frames allocated: {string.Join(", ", allocating.Select(a => $"frame {a.Frame} {a.Bytes} B"))}");
    }
}
