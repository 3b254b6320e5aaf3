using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Builds the standard humanoid rig: "Bip001" with pelvis, spine, head, upper arms, forearms, thighs and calves,
/// each a bone object with a rigid body, one collider and a joint to its parent limb, on the "Ragdoll" layer.
/// The character's feet are at the parent's origin, facing +Z, about 1.8 units tall. Animators pose the bones
/// by these names; activating "Bip001" turns them into jointed dynamic bodies.
/// </summary>
public static class RagdollBuilder
{
    public const string Root = "Bip001";
    public const string Pelvis = "Bip001 Pelvis";
    public const string Spine = "Bip001 Spine";
    public const string Head = "Bip001 Head";
    public const string LUpperArm = "Bip001 L UpperArm";
    public const string LForearm = "Bip001 L Forearm";
    public const string RUpperArm = "Bip001 R UpperArm";
    public const string RForearm = "Bip001 R Forearm";
    public const string LThigh = "Bip001 L Thigh";
    public const string LCalf = "Bip001 L Calf";
    public const string RThigh = "Bip001 R Thigh";
    public const string RCalf = "Bip001 R Calf";

    public static readonly IReadOnlyList<string> HumanoidBones = new[]
    {
        Pelvis, Spine, Head, LUpperArm, LForearm, RUpperArm, RForearm, LThigh, LCalf, RThigh, RCalf,
    };

    /// <summary>
    /// Adds the rig under <paramref name="parent"/> (a live object or a template) and returns "Bip001".
    /// It is left inactive unless <paramref name="active"/>, ready to be switched on at death.
    /// </summary>
    public static GameObject BuildHumanoid(Transform parent, bool active = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Built as a template first so no body exists before the rig is complete, then attached.
        var root = GameObject.CreateTemplate(Root);
        root.SetActive(active);
        int layer = Math.Max(0, LayerMask.NameToLayer("Ragdoll"));

        var pelvis = Bone(root.transform, Pelvis, new Vector3(0, 1.0f, 0), layer, 12f);
        Box(pelvis, new Vector3(0.32f, 0.2f, 0.2f), Vector3.Zero);

        var spine = Bone(pelvis.transform, Spine, new Vector3(0, 0.1f, 0), layer, 18f);
        Box(spine, new Vector3(0.36f, 0.45f, 0.22f), new Vector3(0, 0.25f, 0));
        Ball(spine, pelvis, Vector3.UnitY, 30f, -20f, 20f);

        var head = Bone(spine.transform, Head, new Vector3(0, 0.5f, 0), layer, 5f);
        var headShape = head.AddComponent<SphereCollider>();
        headShape.radius = 0.12f;
        headShape.center = new Vector3(0, 0.12f, 0);
        Ball(head, spine, Vector3.UnitY, 45f, -40f, 40f);

        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0;
            var upper = Bone(spine.transform, left ? LUpperArm : RUpperArm, new Vector3(0.22f * side, 0.42f, 0), layer, 2.5f);
            Capsule(upper, 0, 0.05f, 0.3f, new Vector3(0.15f * side, 0, 0));
            Ball(upper, spine, new Vector3(side, 0, 0), 80f, -20f, 60f);

            var fore = Bone(upper.transform, left ? LForearm : RForearm, new Vector3(0.3f * side, 0, 0), layer, 1.5f);
            Capsule(fore, 0, 0.045f, 0.28f, new Vector3(0.14f * side, 0, 0));
            Hinge(fore, upper, Vector3.UnitY, left ? 0f : -130f, left ? 130f : 0f);

            var thigh = Bone(pelvis.transform, left ? LThigh : RThigh, new Vector3(0.1f * side, -0.05f, 0), layer, 8f);
            Capsule(thigh, 1, 0.07f, 0.45f, new Vector3(0, -0.22f, 0));
            Ball(thigh, pelvis, -Vector3.UnitY, 60f, -80f, 80f);

            var calf = Bone(thigh.transform, left ? LCalf : RCalf, new Vector3(0, -0.45f, 0), layer, 4.5f);
            Capsule(calf, 1, 0.055f, 0.5f, new Vector3(0, -0.25f, 0));
            Hinge(calf, thigh, Vector3.UnitX, 0f, 130f);
        }

        foreach (var j in root.GetComponentsInChildren<RagdollJoint>(true)) j.CaptureRestPose();
        root.transform.SetParent(parent, false);
        return root;
    }

    private static GameObject Bone(Transform parent, string name, Vector3 localPosition, int layer, float mass)
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = layer;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.angularDrag = 0.5f;
        return go;
    }

    private static void Box(GameObject go, Vector3 size, Vector3 center)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
    }

    private static void Capsule(GameObject go, int direction, float radius, float height, Vector3 center)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = direction;
        c.radius = radius;
        c.height = height;
        c.center = center;
    }

    private static void Ball(GameObject go, GameObject parent, Vector3 axis, float swing, float twistMin, float twistMax) =>
        Joint(go, parent, RagdollJointType.Ball, axis, twistMin, twistMax).swingLimit = swing;

    private static void Hinge(GameObject go, GameObject parent, Vector3 axis, float min, float max) =>
        Joint(go, parent, RagdollJointType.Hinge, axis, min, max);

    private static RagdollJoint Joint(GameObject go, GameObject parent, RagdollJointType type, Vector3 axis, float twistMin, float twistMax)
    {
        var j = go.AddComponent<RagdollJoint>();
        j.connectedBody = parent.GetComponent<Rigidbody>();
        j.type = type;
        j.axis = axis;
        j.twistMin = twistMin;
        j.twistMax = twistMax;
        return j;
    }
}
