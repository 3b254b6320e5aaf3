/*
 * Generates a character as two texts: a template in JSON and the mesh that the template refers to
 * by path. Write has the engine build its ragdoll rig, copies that live rig into JSON with
 * Serialize, and adds the gun mount, the body renderer and the root's own components. BodyMesh
 * then turns the boxes listed by Pieces into one skinned mesh, placed with the same live bones.
 * Both outputs depend on a single bone array, since the mesh stores indices into it and the
 * template lists its paths in the same order.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Slowfire.Engine;
using static Slowfire.Tools.LevelGen.TemplateJson;

namespace Slowfire.Tools.LevelGen;

/// <summary>
/// The two characters: "player01" in teal with a white helmet and a yellow pack, "player02" (the enemies)
/// in crimson with a black peaked cap, so friend and foe differ at a glance from above. Each root has the
/// capsule collider, an upright rigid body and the humanoid animator; the rig "Bip001" is the engine's
/// standard ragdoll (inactive until death, posed by the animator meanwhile), and the visible body "Body" is
/// one vertex-coloured mesh skinned to its bones, so it follows the animation in life and the ragdoll in
/// death. The "Gun" mount sits in the right hand.
/// </summary>
public static class Characters
{
    /// <summary>
    /// Name serves as both the template's root name and the mesh's file name, so two looks must not
    /// share one. The colours are HTML strings. Helmet also decides what the torso carries: a pack
    /// on the back when true, a strip down the chest when false.
    /// </summary>
    public sealed record Look(string Name, string Tag, string Layer, string Body, string Legs, string Hat, string Accent, bool Helmet);

    public static readonly Look Player = new("player01", "Player", "Player", "#2E9AAF", "#25506B", "#F4F1E6", "#F2B33D", true);
    public static readonly Look Enemy = new("player02", "Enemy", "Enemy", "#C9413C", "#4A2C2A", "#2A1F1D", "#8E2420", false);

    const string Skin = "#F1C19A", Boots = "#3B2B25", Belt = "#2E2622", Eyes = "#2A2220";
    public const string Controller = "Animations/Humanoid";
    public const string BodyMaterial = "Character/Skinned";

    /// <summary>
    /// The template's sharedMesh holds this path, so the mesh text returned by Write has to be
    /// stored under it.
    /// </summary>
    public static string MeshPath(Look look) => $"Entities/Player/Meshes/{look.Name}";

    /// <summary>
    /// Centre and Size are in the bone's own space, and Size scales the cube primitive, taken as
    /// one unit wide in the figures given below. Bone must be one of RagdollBuilder.HumanoidBones,
    /// or BodyMesh finds no index for it and throws.
    /// </summary>
    sealed record Piece(string Bone, Vector3 Centre, Vector3 Size, string Color);

    /// <summary>
    /// The front of the body is +Z: eyes, buckle and cap peak have positive z, the pack negative.
    /// </summary>
    static IEnumerable<Piece> Pieces(Look k)
    {
        yield return new(RagdollBuilder.Pelvis, new(0, -0.02f, 0), new(0.36f, 0.2f, 0.24f), k.Legs);
        yield return new(RagdollBuilder.Pelvis, new(0, 0.08f, 0), new(0.38f, 0.07f, 0.26f), Belt);
        // The belt's front face is at z 0.13 and this box spans 0.125 to 0.145, so the buckle
        // stands out instead of sharing the belt's surface.
        yield return new(RagdollBuilder.Pelvis, new(0, 0.08f, 0.135f), new(0.08f, 0.05f, 0.02f), k.Accent);
        yield return new(RagdollBuilder.Spine, new(0, 0.25f, 0), new(0.44f, 0.44f, 0.28f), k.Body);
        yield return new(RagdollBuilder.Spine, new(0, 0.47f, 0), new(0.2f, 0.05f, 0.18f), Skin);
        // The pack spans z -0.23 to -0.13 and the torso ends at -0.14, so the two overlap slightly
        // and leave no gap.
        if (k.Helmet) yield return new(RagdollBuilder.Spine, new(0, 0.26f, -0.18f), new(0.3f, 0.3f, 0.1f), k.Accent);
        else yield return new(RagdollBuilder.Spine, new(0, 0.25f, 0.145f), new(0.1f, 0.42f, 0.02f), Belt);
        yield return new(RagdollBuilder.Head, new(0, 0.14f, 0), new(0.28f, 0.28f, 0.28f), Skin);
        // The face is at z 0.14 and the eyes reach 0.146; flush with the face they would flicker
        // against it.
        yield return new(RagdollBuilder.Head, new(-0.06f, 0.16f, 0.141f), new(0.04f, 0.05f, 0.01f), Eyes);
        yield return new(RagdollBuilder.Head, new(0.06f, 0.16f, 0.141f), new(0.04f, 0.05f, 0.01f), Eyes);
        if (k.Helmet)
        {
            yield return new(RagdollBuilder.Head, new(0, 0.29f, -0.01f), new(0.32f, 0.1f, 0.32f), k.Hat);
            yield return new(RagdollBuilder.Head, new(0, 0.345f, -0.01f), new(0.06f, 0.012f, 0.33f), k.Accent);
        }
        else
        {
            yield return new(RagdollBuilder.Head, new(0, 0.29f, 0), new(0.31f, 0.09f, 0.31f), k.Hat);
            // The peak runs from z 0.13 to 0.25, well ahead of the face at 0.14.
            yield return new(RagdollBuilder.Head, new(0, 0.255f, 0.19f), new(0.3f, 0.03f, 0.12f), k.Hat);
        }
        // Arm pieces lie along the bone's X axis and are mirrored by side, so a forearm's centre
        // is at -0.12 on the left and 0.12 on the right. Leg pieces hang down -Y and need no
        // mirroring.
        foreach (var (side, upper, fore, thigh, calf) in new[]
                 {
                     (-1f, RagdollBuilder.LUpperArm, RagdollBuilder.LForearm, RagdollBuilder.LThigh, RagdollBuilder.LCalf),
                     (1f, RagdollBuilder.RUpperArm, RagdollBuilder.RForearm, RagdollBuilder.RThigh, RagdollBuilder.RCalf),
                 })
        {
            yield return new(upper, new(0.14f * side, 0, 0), new(0.28f, 0.13f, 0.13f), k.Body);
            yield return new(fore, new(0.12f * side, 0, 0), new(0.24f, 0.11f, 0.11f), Skin);
            // The hand has no bone of its own and moves with the forearm. It spans 0.225 to 0.335,
            // overlapping the forearm's end at 0.24.
            yield return new(fore, new(0.28f * side, 0, 0), new(0.11f, 0.12f, 0.12f), Skin);
            yield return new(thigh, new(0, -0.22f, 0), new(0.15f, 0.44f, 0.17f), k.Legs);
            yield return new(calf, new(0, -0.2f, 0), new(0.14f, 0.4f, 0.16f), k.Legs);
            yield return new(calf, new(0, -0.44f, 0.03f), new(0.16f, 0.1f, 0.24f), Boots);
        }
    }

    /// <summary>The character template and its body mesh file.</summary>
    public static (string Template, string Mesh) Write(Look look)
    {
        var holder = GameObject.CreateTemplate(look.Name);
        var rig = RagdollBuilder.BuildHumanoid(holder.transform);
        // This order is the contract between the two outputs: entry n here is bone n in the
        // renderer's list, in the mesh's vertex bindings and in its bind poses.
        var bones = RagdollBuilder.HumanoidBones.Select(n => Find(rig.transform, n)).ToArray();

        var rigJson = Serialize(rig.transform, "");
        // the gun mount rides in the right hand, turned so the gun points the way the posed forearm does
        var forearm = FindJson(rigJson, RagdollBuilder.RForearm);
        // Changes the node inside rigJson in place. The 0.34 puts the mount just beyond the hand
        // box, which ends at 0.335.
        forearm.With(Node("Gun", new(0.34f, 0, 0)).Rotated(new(0, 90, 0)));

        var body = Node("Body", Vector3.Zero, Component("SkinnedMeshRenderer",
            ("sharedMesh", MeshPath(look)),
            ("sharedMaterial", MaterialFolder + BodyMaterial),
            ("bones", new JsonArray(bones.Select(b => (JsonNode)Ref(PathOf(b))).ToArray())),
            ("rootBone", Ref(PathOf(bones[0])))));

        // The capsule's centre is at half its height (0.92 of 1.84), so its lower end is at the
        // root's origin and the character stands on its pivot.
        var root = Node(look.Name, Vector3.Zero,
                Component("CapsuleCollider", ("center", Vec(new(0, 0.92f, 0))), ("radius", 0.33f), ("height", 1.84f)),
                Component("Rigidbody", ("mass", 60f), ("drag", 1.5f), ("angularDrag", 0.5f), ("constraints", "FreezeRotation")),
                Component("Animator", ("runtimeAnimatorController", Controller)))
            .Tagged(look.Tag, look.Layer)
            .With(body, rigJson);
        return (TemplateJson.Write(root), BodyMesh(look, bones));
    }

    /// <summary>
    /// Searches depth first and throws when the name is absent, so a renamed bone stops the
    /// generation instead of yielding a broken template.
    /// </summary>
    static Transform Find(Transform t, string name) =>
        t.name == name ? t : t.Cast<Transform>().Select(c => FindOrNull(c, name)).FirstOrDefault(x => x != null)
            ?? throw new InvalidOperationException($"the rig has no {name}");

    static Transform? FindOrNull(Transform t, string name) =>
        t.name == name ? t : t.Cast<Transform>().Select(c => FindOrNull(c, name)).FirstOrDefault(x => x != null);

    /// <summary>The path from the template root ("Bip001/…"), as template references name objects.</summary>
    static string PathOf(Transform t)
    {
        var names = new List<string>();
        // Stops at the object without a parent, so the root's name is left out and the root itself
        // gives an empty path.
        for (var x = t; x.parent != null; x = x.parent) names.Insert(0, x.name);
        return string.Join("/", names);
    }

    /// <summary>
    /// Returns the live node, not a copy, which is what lets Write attach the gun mount to it.
    /// </summary>
    static JsonObject FindJson(JsonObject node, string name)
    {
        if ((string?)node["name"] == name) return node;
        foreach (var c in (JsonArray)node["children"]!)
            if (c is JsonObject o && FindJsonOrNull(o, name) is { } found) return found;
        throw new InvalidOperationException($"no {name} in the rig");
    }

    static JsonObject? FindJsonOrNull(JsonObject node, string name)
    {
        if ((string?)node["name"] == name) return node;
        foreach (var c in (JsonArray)node["children"]!)
            if (c is JsonObject o && FindJsonOrNull(o, name) is { } found) return found;
        return null;
    }

    /// <summary>The rig as template JSON: each bone's pose, layer, body, collider and joint, as the engine built them.</summary>
    static JsonObject Serialize(Transform t, string path)
    {
        var go = t.gameObject;
        var node = Node(go.name, t.localPosition);
        // Poses are local to the parent, matching the nesting of the nodes. An identity rotation
        // is simply not written.
        if (t.localRotation != Quaternion.Identity) node.Rotated(Quat.ToEuler(t.localRotation));
        node["layer"] = LayerMask.LayerToName(go.layer);
        if (!go.activeSelf) node.Inactive();
        foreach (var c in go.Components)
        {
            // The Transform gives null because its pose is already in the node. An unknown
            // component throws, so a part added to the rig cannot silently go missing from the
            // template.
            JsonObject? json = c switch
            {
                Rigidbody rb => Component("Rigidbody", ("mass", rb.mass), ("drag", rb.drag), ("angularDrag", rb.angularDrag), ("continuousCollision", true)),
                BoxCollider b => Component("BoxCollider", ("size", Vec(b.size)), ("center", Vec(b.center))),
                SphereCollider s => Component("SphereCollider", ("radius", s.radius), ("center", Vec(s.center))),
                CapsuleCollider k => Component("CapsuleCollider", ("direction", k.direction), ("radius", k.radius), ("height", k.height), ("center", Vec(k.center))),
                RagdollJoint j => Component("RagdollJoint", ("connectedBody", Ref(PathOf(j.connectedBody!.transform))), ("Type", j.type.ToString()), // "type" names the component; the member is found ignoring case
                    ("axis", Vec(j.axis)), ("swingLimit", j.swingLimit), ("twistMin", j.twistMin), ("twistMax", j.twistMax)),
                Transform => null,
                _ => throw new InvalidOperationException($"the rig holds a {c.GetType().Name}, which this writer does not know"),
            };
            if (json != null) node.AddComponents(json);
        }
        foreach (Transform child in t) node.With(Serialize(child, path + "/" + child.name));
        return node;
    }

    /// <summary>One box per piece, each vertex bound to its piece's bone, in the template's rest pose.</summary>
    static string BodyMesh(Look look, Transform[] bones)
    {
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var (cv, cn, ct) = (cube.vertices, cube.normals, cube.triangles);
        var verts = new List<float>();
        var norms = new List<float>();
        var colors = new List<float>();
        var boneOf = new List<int>();
        var tris = new List<int>();
        foreach (var p in Pieces(look))
        {
            // A name that is not in the array gives -1, and the next line then throws.
            int b = Array.FindIndex(bones, x => x.name == p.Bone);
            var world = bones[b].localToWorldMatrix;
            ColorUtility.TryParseHtmlString(p.Color, out var col);
            // The cube's triangle indices start at 0 for each piece, so they are shifted by the
            // vertices already written. With a cube of 24 vertices, index 3 of the second piece
            // becomes 27.
            int first = boneOf.Count;
            for (int i = 0; i < cv.Length; i++)
            {
                // Size and Centre apply in bone space, and only then does the matrix carry the
                // point to its place in the rest pose.
                var v = Vector3.Transform(cv[i] * p.Size + p.Centre, world);
                // Size can be left out here, because stretching a box along its own axes does not
                // turn its faces.
                var n = Vector3.Normalize(Vector3.TransformNormal(cn[i], world));
                verts.AddRange([v.X, v.Y, v.Z]);
                norms.AddRange([n.X, n.Y, n.Z]);
                colors.AddRange([col.r, col.g, col.b, 1f]);
                boneOf.Add(b);
            }
            tris.AddRange(ct.Select(i => i + first));
        }
        // Each bind pose is the inverse of the bone's rest matrix and takes a vertex back into
        // bone space, from where the bone's current pose can place it. The sixteen numbers go row
        // by row, in the order of the bone array.
        var bind = bones.SelectMany(t =>
        {
            Matrix4x4.Invert(t.localToWorldMatrix, out var inv);
            return new[] { inv.M11, inv.M12, inv.M13, inv.M14, inv.M21, inv.M22, inv.M23, inv.M24, inv.M31, inv.M32, inv.M33, inv.M34, inv.M41, inv.M42, inv.M43, inv.M44 };
        });
        // Rounding happens after widening to double, which drops the float's tail: 0.1f widens to
        // about 0.100000001 and is written as 0.1.
        static JsonArray Nums(IEnumerable<float> xs) => new(xs.Select(x => (JsonNode)Math.Round(x, 4)).ToArray());
        var mesh = new JsonObject
        {
            ["vertices"] = Nums(verts), ["normals"] = Nums(norms), ["colors"] = Nums(colors),
            ["triangles"] = new JsonArray(tris.Select(i => (JsonNode)i).ToArray()),
            ["bones"] = new JsonArray(boneOf.Select(i => (JsonNode)i).ToArray()),
            ["bindposes"] = Nums(bind),
        };
        return mesh.ToJsonString() + "\n";
    }
}
