using System.Numerics;
using Kayma.Game.Scenes;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Menu;

/// <summary>The refusal toast covers no title or live control of the view it is refused in.</summary>
public class ToastPlacementTests
{
    static readonly string[] Texts = ["başlık", "durum", "açıklama"];

    // Faded out by itself or a parent (the showroom's title outside the showroom).
    static bool Seen(Kayma.Platform.Engine.Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UiRect>() is { Alpha: <= 0f }) return false;
        return true;
    }

    [Theory]
    // the presses that open the view, then the press that is refused
    [InlineData("altmenü/arabalarbutonu,birsonrakibuton", "satınalbutonu")]
    [InlineData("altmenü/arabalarbutonu,garajbutonu,garajekranı/boya3", "garajekranı/uygulabutonu")]
    [InlineData("marketbutonu/marketaçbutonu", "marketekranı/panel/kırmızıyakıtbutonu")]
    [InlineData("üstbar/drift/dönüşümbutonu", "dönüşümekranı/panel/ikincidönüşümbutonu")]
    [InlineData("", "reklamizlebutonu/reklamizleparabutonu")]
    public void The_toast_covers_no_title_or_control_of_the_view(string open, string refused)
    {
        using var m = new MenuFixture(s =>
        {
            s.SetInt("ilkoyunparasıver", 1); s.SetInt("ilkoyunyakıtıver", 1);
            s.SetString("oyuncuismi", "Deniz");
            s.SetFloat("driftskoru", 0f); s.SetFloat("para", 0f); s.SetFloat("yakıtkayıt", 10f);
        });
        var ui = (UiSystem)m.Engine.Ui!;
        void Click(string path)
        {
            var at = ui.ScreenCenter("Canvas/" + path) ?? throw new InvalidOperationException(path);
            m.Input.PointerDown(at);
            m.Frames(1);
            m.Input.PointerUp(at);
            m.Frames(30);
        }
        foreach (var p in open.Split(',', StringSplitOptions.RemoveEmptyEntries)) Click(p);

        // What the player can see and press before the refusal: controls that are on top at their centre, and titles.
        var canvas = m.Object("Canvas").Transform;
        var live = m.Engine.FindComponents<UiControl>()
            .Where(c => c.Transform.IsChildOf(canvas) && ui.HitTest(c.SceneObject.GetComponent<UiRect>()!.ComputeBox().Center) == c)
            .Select(c => (c.SceneObject.Name, Box: c.SceneObject.GetComponent<UiRect>()!.ComputeBox()))
            .Concat(m.Engine.FindComponents<TextLabel>()
                .Where(l => l.Transform.IsChildOf(canvas) && Texts.Contains(l.SceneObject.Name) && l.Text.Length > 0 && Seen(l.Transform))
                .Select(l => (l.SceneObject.Name, Box: l.Rect.ComputeBox())))
            .ToList();
        Assert.Contains(live, e => refused.EndsWith(e.Name));

        Click(refused);
        Assert.NotNull(Toast.Current!.Showing);
        var toast = m.Object("bildirim/kutu").GetComponent<UiRect>()!.ComputeBox();
        var screen = ui.ScreenSize;
        Assert.True(toast.X >= 0 && toast.Y >= 0 && toast.Right <= screen.X && toast.Top <= screen.Y, $"toast at {toast}");
        var covered = live.Where(e => e.Box.Intersect(toast) is { Width: > 0, Height: > 0 }).Select(e => e.Name).ToList();
        Assert.True(covered.Count == 0, $"the toast at {toast} covers {string.Join(", ", covered)}");
    }
}
