using Kayma.Platform.Engine;

namespace Kayma.Game.Driving;

/// <summary>Hides six on-screen objects for recording video, and shows them again on the next call.</summary>
public sealed class çekimiçin : Script
{
    public SceneObject? nesnebir;
    public SceneObject? nesneiki;
    public SceneObject? nesneüç;
    public SceneObject? nesnedört;
    public SceneObject? nesnebeş;
    public SceneObject? nesnealtı;
    public bool kontrol;

    public void nesneleriaçkapat()
    {
        bool show = kontrol;
        nesnebir?.SetActive(show);
        nesneiki?.SetActive(show);
        nesneüç?.SetActive(show);
        nesnedört?.SetActive(show);
        nesnebeş?.SetActive(show);
        nesnealtı?.SetActive(show);
        kontrol = !show;
    }
}
