namespace Kayma.Game.Tests.Menu;

public class SteadyFrameTests
{
    [Fact]
    public void A_steady_menu_frame_allocates_no_managed_memory()
    {
        using var m = new MenuFixture(s => s.SetString("oyuncuismi", "Deniz"));
        m.Frames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.Frames(300);
        long perRun = GC.GetAllocatedBytesForCurrentThread() - before;
        // A one-off (a list growing once) may happen; anything per frame would be 300 times over this.
        Assert.True(perRun < 4096, $"{perRun} bytes over 300 frames");
    }
}
