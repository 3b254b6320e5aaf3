using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>A gun made from a gun row: held, dropped, offered with a highlight, and fired from its "FirePos".</summary>
public class GunEntity : Behaviour
{
    public GunTemplate? mGunTemplate;

    public static GunEntity Create(Transform parent, GunTemplate t)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Entities/weapon/" + t.src)!, parent);
        var gun = go.AddComponent<GunEntity>();
        gun.mGunTemplate = t;
        return gun;
    }

    public void Fire(Transform ts) { }
    public void HighLightOn() { }
    public void HighLightOff() { }
}
