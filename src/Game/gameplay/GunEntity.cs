using System.Numerics;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

/// <summary>A gun made from a gun row: held, dropped, offered with a highlight, and fired from its "FirePos".</summary>
public class GunEntity : Behaviour
{
    public const string TemplateFolder = "Entities/weapon/";
    public const string WeaponMaterial = "Entities/weapon/Materials/weapon";
    public const string HighlightMaterial = "Entities/weapon/Materials/LightWeapon";
    public const string Muzzle = "FirePos";
    const float Spread = 10f;
    const int SpreadBullets = 3;
    const float DropLayerDelay = 1f;

    public GunTemplate? mGunTemplate;
    [NotCloned] private Sequence? mDropLayer;
    [NotCloned] private Action? mAfterDrop;

    protected override void Awake()
    {
        // the pick-up layer after a drop is made with the gun, kept stopped until it is let go
        mDropLayer = Tween.Sequence(gameObject).AppendInterval(DropLayerDelay).AppendCallback(OnDropped);
        mDropLayer.Kill();
        // the collider, off while held, gets its shape now: the drop (at another scale) then builds none
        Physics.Prepare(gameObject);
    }

    /// <summary>The gun of row <paramref name="t"/> under <paramref name="parent"/>; null (one error line) when its template is missing.</summary>
    public static GunEntity? Create(Transform parent, GunTemplate t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var go = KdUtils.Instantiate(TemplateFolder + t.src, parent);
        if (go is null) return null;
        var gun = go.AddComponent<GunEntity>();
        gun.mGunTemplate = t;
        return gun;
    }

    /// <summary>Puts the let-go gun on the pick-up layer a second of game time later, then runs <paramref name="then"/>.</summary>
    public void ToPickUpLayerLater(Action? then)
    {
        if (mDropLayer is not null && mDropLayer.Restart())
        {
            mAfterDrop = then;
            return;
        }
        ToPickUpLayerOnItsOwn(then);
    }

    /// <summary>Let go again within the second: this drop gets a timeline of its own (and only it makes a closure).</summary>
    private void ToPickUpLayerOnItsOwn(Action? then) =>
        Tween.Sequence(gameObject).AppendInterval(DropLayerDelay).AppendCallback(() =>
        {
            ToPickUpLayer();
            then?.Invoke();
        });

    void OnDropped()
    {
        ToPickUpLayer();
        var then = mAfterDrop;
        mAfterDrop = null;
        then?.Invoke();
    }

    void ToPickUpLayer() => gameObject.layer = LayerMask.NameToLayer("DropItem");

    /// <summary>Room under the muzzle for the bullets of one shot, which start there before they join the bullet layer.</summary>
    public void ReserveShots()
    {
        var muzzle = MuzzleTransform();
        muzzle.ReserveChildren(muzzle.childCount + SpreadBullets);
    }

    private Transform MuzzleTransform() => KdUtils.FindGameObjectByNameInAllChildren(gameObject, Muzzle)?.transform ?? transform;

    /// <summary>One shot from the muzzle along the shooter's facing: one bullet for a type-1 gun, else three spread ±10°.</summary>
    public void Fire(Transform ts)
    {
        var row = mGunTemplate!;
        var muzzle = MuzzleTransform();
        if (BulletsPerShot(row) == 1) BulletEntiy.Create(ts, muzzle, Vector3.Zero, row);
        else
            for (int i = 0; i < SpreadBullets; i++)
                BulletEntiy.Create(ts, muzzle, new Vector3(0, Rng.Range(-Spread, Spread), 0), row);
        SampleSound2D.PlayEffect(row.soundName);
    }

    /// <summary>Bullets one shot of the row fires.</summary>
    public static int BulletsPerShot(GunTemplate row) => row.type == 1 ? 1 : SpreadBullets;

    /// <summary>Marks the gun as offered: the lit material and an outline.</summary>
    public void HighLightOn()
    {
        SetMaterial(HighlightMaterial);
        var h = GetComponent<Highlighter>() ?? gameObject.AddComponent<Highlighter>();
        var blue = new Color(0.35f, 0.62f, 1f, 1f);
        h.tweenGradient = new Gradient();
        h.tweenGradient.SetKeys([new GradientColorKey(blue, 0f), new GradientColorKey(blue, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        h.TweenStart();
        if (GetComponent<HighlighterConstantOn>() is null) gameObject.AddComponent<HighlighterConstantOn>();
    }

    /// <summary>Back to the plain material, without outline.</summary>
    public void HighLightOff()
    {
        SetMaterial(WeaponMaterial);
        if (GetComponent<HighlighterConstantOn>() is { } starter) DestroyImmediate(starter);
        if (GetComponent<Highlighter>() is { } h) DestroyImmediate(h);
    }

    void SetMaterial(string path)
    {
        if (GetComponent<MeshRenderer>() is { } r && Resources.Load<Material>(path) is { } m) r.sharedMaterial = m;
    }
}
