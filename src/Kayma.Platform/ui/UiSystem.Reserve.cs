namespace Kayma.Platform.Ui;

// The frame's lists of nodes, marks, controls and hit targets hold only what is shown. A panel opened mid-drive (a
// pause menu, a shop) is the frame's first large repaint, and grew each list then; they get room for every rectangle
// of the scene, shown or not, as it loads.
public sealed partial class UiSystem
{
    void ReserveForScene(string scene)
    {
        int rects = 0;
        foreach (var r in engine.FindComponents<UiRect>(includeInactive: true))
            if (r.IsAlive) rects++;
        // An element without a rectangle of its own is given one at layout; the focus and a drop-down's list mark too.
        int n = rects + engine.FindComponents<UiElement>(includeInactive: true).Count + 2;
        Reserve(nodes, n);
        Reserve(marks, n);
        Reserve(lastMarks, n);
        Reserve(signatureMarks, n);
        Reserve(controls, n);
        Reserve(hits, n);
    }

    static void Reserve<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = count;
    }
}
