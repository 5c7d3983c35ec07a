/*
 * Builds the display settings modal once, row by row, and returns its root hidden. Each control
 * reads PlayerSettings again when its object is enabled, through the OnShown hooks, and writes
 * back as soon as the player changes it, so there is no apply step. The window size row also
 * rebuilds its last option on showing, because the stored size may be missing from
 * PlatformSettings.WindowSizes.
 */
using System.Globalization;
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;
using static Kayma.Game.Scenes.Settings.SettingsUi;

namespace Kayma.Game.Scenes.Settings;

/// <summary>The screen's settings: window size, fullscreen, vsync, the frame-rate cap and the FPS counter.</summary>
public static class DisplayPanel
{
    public const string Name = "ekranayarları";
    /// <summary>
    /// Paired by index with capNames, so both arrays need the same length and order: index 3 is the
    /// value 0, shown as "SINIRSIZ".
    /// </summary>
    static readonly int[] caps = [30, 60, 120, 0];
    static readonly string[] capNames = ["30", "60", "120", "SINIRSIZ"];

    public static SceneObject Build(Transform parent, Func<Transform, string, Vector2, string, (SceneObject, Image)> modal)
    {
        var (root, panel) = modal(parent, Name, new Vector2(1000, 820), "EKRAN");
        var p = panel.Transform;
        Caption(p, "pencereyazısı", "PENCERE BOYUTU", 200);
        var sizes = Choice(p, "pencere", 200, [.. PlatformSettings.WindowSizes.Select(s => SizeName(s.Width, s.Height))]);
        OnShown(sizes.SceneObject, () => ShowSize(sizes));
        sizes.OnValueChanged += i =>
        {
            // The extra option ShowSize appends sits at index WindowSizes.Length, which has no
            // entry here, so picking it leaves the stored size alone.
            if (i < PlatformSettings.WindowSizes.Length) PlayerSettings.WindowSize = PlatformSettings.WindowSizes[i];
        };
        Toggle(p, "tamekran", "TAM EKRAN", 100, OnOff, () => PlayerSettings.Fullscreen, v => PlayerSettings.Fullscreen = v);
        Toggle(p, "dikeyeşitleme", "DİKEY EŞİTLEME", 0, OnOff, () => PlayerSettings.VSync, v => PlayerSettings.VSync = v);
        Caption(p, "kareyazısı", "KARE SINIRI (FPS)", -100);
        var cap = Choice(p, "kare", -100, capNames);
        // A stored cap outside the list gives -1, raised to 0: 90 would show as "30" while the
        // setting stays 90, since no change is notified.
        OnShown(cap.SceneObject, () => cap.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(caps, PlayerSettings.FrameCap))));
        cap.OnValueChanged += i => PlayerSettings.FrameCap = caps[Math.Clamp(i, 0, caps.Length - 1)];
        Toggle(p, "fpssayacı", "FPS SAYACI", -200, OnOff, () => PlayerSettings.FpsCounter, v => PlayerSettings.FpsCounter = v);
        Button(p, "kapat", "GERİ", new Vector2(0, -320), UiTheme.Secondary).OnClick += () => root.SetActive(false);
        root.SetActive(false);
        return root;
    }

    static string SizeName(int w, int h) => string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");

    // A size the player dragged the window to is not in the list: it shows as an option of its own at the end.
    static void ShowSize(Dropdown sizes)
    {
        var (w, h) = PlayerSettings.WindowSize;
        int listed = PlatformSettings.WindowSizes.Length;
        // Drops the option left by an earlier showing, so reopening never piles up extra sizes.
        if (sizes.Options.Count > listed) sizes.Options.RemoveRange(listed, sizes.Options.Count - listed);
        int i = Array.IndexOf(PlatformSettings.WindowSizes, (w, h));
        if (i < 0)
        {
            sizes.Options.Add(SizeName(w, h));
            i = listed;
        }
        sizes.SetValueWithoutNotify(i);
    }
}
