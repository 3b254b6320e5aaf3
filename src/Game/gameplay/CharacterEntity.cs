using System.Globalization;
using System.Numerics;
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

/// <summary>
/// What the player and the enemies share: the animator, body and ragdoll of the character template, a gun from a
/// gun row held at the "Gun" mount, letting the gun go onto the level, falling as a ragdoll, and facing.
/// </summary>
public abstract class CharacterEntity : Behaviour
{
    public const string GunMount = "Gun";
    public const string GunKeyFormat = "Gun{0:D3}";
    const float DroppedScale = 1.2f;
    const float FlingSpeed = 50f;

    public Animator? mAnimator;
    public Rigidbody? mRigidbody;
    public GameObject? mRagdoll;
    public Transform? mGunNode;
    public GunEntity? mGun;
    public GameObject? mGunPos;
    [NotCloned] private Sequence? mHide;

    /// <summary>Seconds of game time the fallen character stays on the level before it is hidden.</summary>
    protected abstract float HideDelay { get; }

    protected override void Awake()
    {
        mAnimator = GetComponent<Animator>();
        mRigidbody = GetComponent<Rigidbody>();
        mRagdoll = KdUtils.FindGameObjectByName(gameObject, RagdollBuilder.Root);
        // the rig's bodies and joints are made with the character, not in the frame it dies
        if (mRagdoll is not null) Physics.Prepare(mRagdoll);
        // so is the hiding after the fall: kept stopped until then
        mHide = HideLater();
        mHide.Kill();
    }

    Sequence HideLater()
    {
        var go = gameObject;
        return Tween.Sequence(go).AppendInterval(HideDelay).AppendCallback(() => go.SetActive(false));
    }

    /// <summary>
    /// Arms the character with the gun of row "Gun{idx:D3}" in its hand mount, with the anchor the gun follows, the
    /// gun hung on the character's root keeping its pose. False, with one error line, when the row, the gun template
    /// or the mount is missing; the character then stays unarmed.
    /// </summary>
    public bool AddGunEntity(int gunIdx)
    {
        mGunNode ??= KdUtils.FindGameObjectByNameInAllChildren(gameObject, GunMount)?.transform;
        if (mGunNode is null)
        {
            Log.Error($"{gameObject.name}: the character has no \"{GunMount}\" mount, so it stays unarmed");
            return false;
        }
        var key = string.Format(CultureInfo.InvariantCulture, GunKeyFormat, gunIdx);
        var row = GunTemplate.Tem(key);
        if (row is null)
        {
            Log.Error($"{gameObject.name}: the gun table has no row \"{key}\"");
            return false;
        }
        mGun = GunEntity.Create(mGunNode, row);
        if (mGun is null) return false;
        mGunPos = KdUtils.CreateGameObject("GunPos", mGunNode);
        mGun.transform.SetParent(transform, true);
        return true;
    }

    /// <summary>
    /// Lets the held gun go onto the level (collider on, 1.2 times its size, falling, listed for pick-up) and puts it
    /// on the pick-up layer a second of game time later, then runs <paramref name="afterDelay"/>. Null when unarmed.
    /// </summary>
    protected GunEntity? ReleaseGun(Action? afterDelay = null)
    {
        if (!IsAlive(mGun)) return null;
        var gun = mGun!;
        mGun = null;
        gun.transform.SetParent(transform.parent, true);
        gun.transform.localScale = new Vector3(DroppedScale);
        // switched on at the dropped scale, its shape is built once
        if (gun.GetComponent<BoxCollider>() is { } box) box.enabled = true;
        if (gun.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
        GameManager.getInstance().DropedGunEntities.Add(gun);
        gun.ToPickUpLayerLater(afterDelay);
        return gun;
    }

    /// <summary>Fires the held gun along the character's facing and plays the attack animation; nothing when unarmed.</summary>
    protected void FireGun()
    {
        if (!IsAlive(mGun)) return;
        mGun!.Fire(transform);
        mAnimator?.SetTrigger("Attack");
    }

    /// <summary>
    /// The death fall: animation, capsule and this component stop, the ragdoll takes over and its pelvis is flung
    /// along the flattened bullet direction at 50 units/s; the character is hidden <see cref="HideDelay"/> s later.
    /// </summary>
    protected void FallAsRagdoll(Vector3 bulletDir)
    {
        if (mAnimator is not null) mAnimator.enabled = false;
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = false;
        enabled = false;
        mRagdoll?.SetActive(true);
        var pelvis = KdUtils.FindComponent<Rigidbody>(gameObject, RagdollBuilder.Pelvis);
        pelvis?.AddForce(new Vector3(bulletDir.X, 0, bulletDir.Z) * FlingSpeed, ForceMode.VelocityChange);
        // a character that falls again before it was hidden (revived meanwhile) gets a hiding of its own
        if (mHide is null || !mHide.Restart()) HideLater();
    }

    /// <summary>The whole-degree yaw that faces along the floor direction <paramref name="d"/> (x, z) as the world camera sees it.</summary>
    protected static float FacingYaw(Vector2 d)
    {
        var cam = GameManager.getInstance().mGameScene?.ccMainCameraTransform ?? Camera.main?.transform;
        float yaw = Quat.ToEuler(Quat.LookRotation(new Vector3(d.X, 0, d.Y))).Y + (cam?.eulerAngles.Y ?? 0f);
        return MathF.Truncate(yaw);
    }

    /// <summary>A velocity change towards <paramref name="direction"/> × <paramref name="speed"/>, each floor axis clamped to the speed.</summary>
    protected void Push(Vector3 direction, float speed)
    {
        if (mRigidbody is null) return;
        var dv = direction * speed - mRigidbody.velocity;
        mRigidbody.AddForce(new Vector3(Math.Clamp(dv.X, -speed, speed), 0, Math.Clamp(dv.Z, -speed, speed)), ForceMode.VelocityChange);
    }
}
