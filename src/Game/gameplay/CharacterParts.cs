using System.Globalization;
using System.Numerics;
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

/// <summary>What the player and the enemies share: arming from a gun row, letting a gun go, falling as a ragdoll, facing.</summary>
internal static class CharacterParts
{
    public const string GunMount = "Gun";
    public const string GunKeyFormat = "Gun{0:D3}";
    public const float DroppedScale = 1.2f;
    public const float FlingSpeed = 50f;
    public const float DropLayerDelay = 1f;

    /// <summary>The object named <paramref name="name"/> anywhere below <paramref name="root"/>, inactive ones included.</summary>
    public static Transform? FindBelow(Transform root, string name) =>
        KdUtils.FindGameObjectByNameInAllChildren(root.gameObject, name)?.transform;

    /// <summary>
    /// Gives <paramref name="owner"/> the gun of row "Gun{idx:D3}" in its hand mount, with the anchor the gun follows,
    /// then hangs the gun on the owner's root keeping its pose. False, with one error line, when the row, the
    /// gun template or the mount is missing; the character stays unarmed.
    /// </summary>
    public static bool Arm(Behaviour owner, int gunIdx, ref Transform? gunNode, out GunEntity? gun, out GameObject? anchor)
    {
        gun = null;
        anchor = null;
        gunNode ??= FindBelow(owner.transform, GunMount);
        if (gunNode is null)
        {
            Log.Error($"{owner.gameObject.name}: the character has no \"{GunMount}\" mount, so it stays unarmed");
            return false;
        }
        var key = string.Format(CultureInfo.InvariantCulture, GunKeyFormat, gunIdx);
        var row = GunTemplate.Tem(key);
        if (row is null)
        {
            Log.Error($"{owner.gameObject.name}: the gun table has no row \"{key}\"");
            return false;
        }
        gun = GunEntity.Create(gunNode, row);
        if (gun is null) return false;
        anchor = KdUtils.CreateGameObject("GunPos", gunNode);
        gun.transform.SetParent(owner.transform, true);
        return true;
    }

    /// <summary>Lets a held gun go onto the level: collider on, 1.2 times its size, falling, listed for pick-up.</summary>
    public static void Release(GunEntity gun, Transform? level)
    {
        if (gun.GetComponent<BoxCollider>() is { } box) box.enabled = true;
        gun.transform.SetParent(level, true);
        gun.transform.localScale = new Vector3(DroppedScale);
        if (gun.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
        GameManager.getInstance().DropedGunEntities.Add(gun);
    }

    /// <summary>After a second of game time the dropped gun lies on the pick-up layer; <paramref name="then"/> runs too.</summary>
    public static void AfterDropDelay(GunEntity gun, Action? then = null)
    {
        Tween.Sequence(gun.gameObject).AppendInterval(DropLayerDelay).AppendCallback(() =>
        {
            gun.gameObject.layer = LayerMask.NameToLayer("DropItem");
            then?.Invoke();
        });
    }

    /// <summary>
    /// The death fall: animation, capsule and the character's own component stop, the ragdoll takes over and its
    /// pelvis is flung along the flattened bullet direction at 50 units/s.
    /// </summary>
    public static void FallAsRagdoll(Behaviour owner, GameObject? ragdoll, Vector3 bulletDir)
    {
        if (owner.GetComponent<Animator>() is { } animator) animator.enabled = false;
        if (owner.GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = false;
        owner.enabled = false;
        ragdoll?.SetActive(true);
        var pelvis = FindBelow(owner.transform, RagdollBuilder.Pelvis)?.GetComponent<Rigidbody>();
        pelvis?.AddForce(new Vector3(bulletDir.X, 0, bulletDir.Z) * FlingSpeed, ForceMode.VelocityChange);
    }

    /// <summary>Deactivates <paramref name="go"/> after <paramref name="seconds"/> of game time.</summary>
    public static void HideAfter(GameObject go, float seconds) =>
        Tween.Sequence(go).AppendInterval(seconds).AppendCallback(() => go.SetActive(false));

    /// <summary>The whole-degree yaw that faces along the floor direction <paramref name="d"/> (x, z) as seen by the world camera.</summary>
    public static float FacingYaw(Vector2 d)
    {
        float yaw = Quat.ToEuler(Quat.LookRotation(new Vector3(d.X, 0, d.Y))).Y + CameraYaw();
        return MathF.Truncate(yaw);
    }

    /// <summary>Velocity change toward <paramref name="direction"/> × <paramref name="speed"/>, each floor axis clamped to the speed.</summary>
    public static void Push(Rigidbody body, Vector3 direction, float speed)
    {
        var dv = direction * speed - body.velocity;
        body.AddForce(new Vector3(Math.Clamp(dv.X, -speed, speed), 0, Math.Clamp(dv.Z, -speed, speed)), ForceMode.VelocityChange);
    }

    static float CameraYaw()
    {
        var cam = GameManager.getInstance().mGameScene?.ccMainCameraTransform ?? Camera.main?.transform;
        return cam is null ? 0f : cam.eulerAngles.Y;
    }
}
