using Kayma.Platform.Multiplayer;
using Kayma.Platform.Render;

namespace Kayma.Game.Online;

/// <summary>Writes the owner's nickname into the name tag of a networked car, on every client but the owner's.</summary>
public sealed class oyuncuismi : NetworkedScript
{
    NetworkViewComponent? pw;
    public WorldLabel? oyuncuismiyazısı;

    protected override void Start()
    {
        pw = NetworkView;
        // Once, at start: a nickname changed later is not shown.
        if (pw is null || pw.IsMine || pw.Owner is not { } owner) return;
        if (oyuncuismiyazısı is not null) oyuncuismiyazısı.Text = owner.NickName;
    }
}
