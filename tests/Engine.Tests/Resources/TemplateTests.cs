/*
 * Checks that JSON templates become object trees: keys of the object itself, component members of
 * many kinds, references between objects, nested templates and the reporting of mistakes. A test
 * writes the JSON with WriteResource, loads it as a GameObject and looks at the tree and at
 * Errors. A loaded template is an asset outside any scene whose components do not wake;
 * Instantiate makes the live copies. Probe supplies the members to fill and records its lifecycle
 * calls in a static list.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Engine.Tests;

public sealed class TemplateTests : AssetTest
{
    /// <summary>
    /// The list is static, so calls recorded by earlier tests would otherwise be counted here.
    /// </summary>
    public TemplateTests() => Probe.Calls.Clear();

    /// <summary>
    /// For values that have been through a rotation, where rounding makes exact equality too
    /// strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Template_ObjectKeys_BuildTheTree()
    {
        WriteResource("UI/Panel.json", """
        {
          "name": "Panel", "tag": "Finish", "layer": "UI",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "children": [
            { "name": "Title", "layer": 9, "active": false,
              "rect": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -20], "sizeDelta": [300, 80] } },
            { "name": "Marker", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2 },
            { "name": "Marker2", "scale": [1, 2, 3] }
          ]
        }
        """);

        var panel = Resources.Load<GameObject>("UI/Panel")!;

        Assert.Empty(Errors);
        // A layer can be given by name or by number: 'UI' becomes 5 here, while the title below
        // gives 9 directly.
        Assert.Equal(("Panel", "Finish", 5), (panel.name, panel.tag, panel.layer));
        // The 'rect' key decides the kind of transform: objects that have it get a RectTransform,
        // and the markers without it get a plain one.
        Assert.IsType<RectTransform>(panel.transform);
        var title = panel.transform.GetChild(0);
        var rt = Assert.IsType<RectTransform>(title);
        Assert.Equal(("Title", 9, false), (title.name, title.gameObject.layer, title.gameObject.activeSelf));
        Assert.Equal(new Vector2(0.5f, 1), rt.pivot);
        Assert.Equal(new Vector2(0, -20), rt.anchoredPosition);
        Assert.Equal(new Vector2(300, 80), rt.sizeDelta);
        var marker = panel.transform.GetChild(1);
        Assert.IsNotType<RectTransform>(marker);
        AssertNear(new Vector3(1, 2, 3), marker.localPosition);
        // A turn of 90 degrees about y carries +Z onto +X. Comparing directions avoids the two
        // quaternions, q and -q, that stand for the same turn.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, marker.localRotation));
        // A single number is used for the three axes; the next marker gives them one by one.
        Assert.Equal(new Vector3(2), marker.localScale);
        Assert.Equal(new Vector3(1, 2, 3), panel.transform.GetChild(2).localScale);
    }

    [Fact]
    public void Template_ComponentMembers_AcceptEveryValueKind()
    {
        WriteResource("Tables/words.txt", "hello");
        WriteResource("Entities/Bullet.json", """{ "name": "Bullet", "components": [ { "type": "Probe", "label": "bullet" } ] }""");
        WriteResource("Entities/Probe.json", """
        {
          "name": "P",
          "components": [ {
            "type": "Probe",
            "speed": 2.5, "count": 7, "big": 5000000000, "small": 200, "flag": true, "label": "hi", "mood": "angry",
            "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 90, 0], "rawTurn": [0, 0, 0, 1],
            "tint": "#FF000080", "tintArray": [0, 1, 0], "area": [1, 2, 3, 4], "mask": ["Enemy", "Block"],
            "numbers": [3, 1, 2], "words": ["a", "b"], "maybe": 4, "settings": { "a": 9, "b": [0, 1, 0] },
            "mHidden": 1.5, "Range": 12, "Speed": 3.5,
            "text": "Tables/words", "prefab": "Entities/Bullet", "prefabProbe": "Entities/Bullet",
            "enabled": false
          } ]
        }
        """);

        var p = Resources.Load<GameObject>("Entities/Probe")!.GetComponent<Probe>()!;

        Assert.Empty(Errors);
        // The JSON holds both 'speed' with 2.5 and 'Speed' with 3.5. Names match without regard to
        // case, so both reach the same field and the later one wins. Enum names ignore case too,
        // and 5000000000 shows that a long is not cut to 32 bits.
        Assert.Equal((3.5f, 7, 5000000000L, (byte)200, true, "hi", Mood.Angry), (p.speed, p.count, p.big, p.small, p.flag, p.label, p.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        // Three numbers are Euler angles in degrees; four, as in rawTurn, are the quaternion
        // itself.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, p.turn));
        Assert.Equal(Quaternion.Identity, p.rawTurn);
        // The last two digits of the colour are alpha: hexadecimal 80 is 128, or about 0.502. An
        // array of three numbers gets alpha 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new Color(0, 1, 0, 1), p.tintArray);
        Assert.Equal(new Rect(1, 2, 3, 4), p.area);
        // The names become one bit per layer: 2048 for layer 11 plus 16384 for layer 14 gives
        // 18432.
        Assert.Equal((1 << 11) | (1 << 14), p.mask.value);
        Assert.Equal(new[] { 3, 1, 2 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.words);
        Assert.Equal(4, p.maybe);
        Assert.Equal((9, Vector3.UnitY), (p.settings.a, p.settings.b));
        // One is a private field, read back through Hidden, and the other a property; templates
        // can set both.
        Assert.Equal((1.5f, 12f), (p.Hidden, p.Range));
        // The type of the member decides what its path loads: a text asset, a template's root
        // object, or the component on that root.
        Assert.Equal("hello", p.text!.text);
        Assert.Same(Resources.Load<GameObject>("Entities/Bullet"), p.prefab);
        Assert.Equal("bullet", p.prefabProbe!.label);
        Assert.False(p.enabled);
    }

    [Fact]
    public void Template_UnknownTypeMemberOrBadValue_LogsWhereAndGoesOn()
    {
        // Good entries such as 'tag' and 'label' stand next to the bad ones, so the test shows
        // that a mistake costs its own member and not the rest of the template.
        WriteResource("Entities/Broken.json", """
        {
          "name": "Root", "layer": "Nope", "position": [1, 2], "tag": "Enemy", "colour": "red",
          "children": [ { "name": "Arm", "components": [
            { "type": "Wobbler" },
            { "type": "Probe", "sped": 1, "count": "many", "v3": [1, 2], "mood": "sleepy", "text": "Tables/none", "label": "kept" }
          ] } ]
        }
        """);

        var root = Resources.Load<GameObject>("Entities/Broken");

        var probe = root!.transform.Find("Arm")!.GetComponent<Probe>()!;
        Assert.Equal("kept", probe.label);
        Assert.Equal("Enemy", root.tag);
        // An error names the template, the object by its path from the root ('Root', then
        // 'Root/Arm') and the key, so an author can find the spot in the file.
        foreach (var key in new[] { "layer: unknown layer 'Nope'", "position: Vector3 needs 3", "unknown key 'colour'" })
            Assert.Contains(Errors, e => e.Contains("template 'Entities/Broken', object 'Root'") && e.Contains(key));
        Assert.Contains(Errors, e => e.Contains("template 'Entities/Broken'") && e.Contains("'Root/Arm'") && e.Contains("'Wobbler'"));
        foreach (var member in new[] { "Probe.sped", "Probe.count", "Probe.v3", "Probe.mood", "Probe.text" })
            Assert.Contains(Errors, e => e.Contains("template 'Entities/Broken'") && e.Contains("'Root/Arm'") && e.Contains(member));
    }

    [Fact]
    public void Template_InvalidJson_GivesNullAndAnError()
    {
        WriteResource("Entities/Bad.json", "{ \"name\": ");

        Assert.Null(Resources.Load<GameObject>("Entities/Bad"));
        Assert.Contains(Errors, e => e.Contains("template 'Entities/Bad'") && e.Contains("invalid JSON"));
    }

    /// <summary>
    /// Reference paths start at the template's root, and an empty one means the root itself. Left
    /// points to Right/Tip, which comes later in the file, so references can be resolved only once
    /// the tree is built.
    /// </summary>
    private void WriteLinkedTemplate() => WriteResource("Entities/Pair.json", """
        {
          "name": "Pair",
          "components": [ { "type": "Probe", "target": { "ref": "" }, "bones": [ { "ref": "Left" }, { "ref": "Right/Tip" } ] } ],
          "children": [
            { "name": "Left", "components": [ { "type": "Probe", "other": { "ref": "Right/Tip" }, "targetTransform": { "ref": "Right" } } ] },
            { "name": "Right", "children": [ { "name": "Tip", "components": [ { "type": "Probe", "target": { "ref": "Left" } } ] } ] }
          ]
        }
        """);

    [Fact]
    public void Template_References_ResolveToObjectTransformOrComponent()
    {
        WriteLinkedTemplate();

        var pair = Resources.Load<GameObject>("Entities/Pair")!;

        Assert.Empty(Errors);
        var left = pair.transform.Find("Left")!;
        var tip = pair.transform.Find("Right/Tip")!;
        var root = pair.GetComponent<Probe>()!;
        // The member's type picks what a reference yields: the object, its transform, or the
        // component of that type on it.
        Assert.Same(pair, root.target);
        Assert.Equal(new[] { left, tip }, root.bones);
        Assert.Same(tip.GetComponent<Probe>(), left.GetComponent<Probe>()!.other);
        Assert.Same(pair.transform.Find("Right"), left.GetComponent<Probe>()!.targetTransform);
        Assert.Same(left.gameObject, tip.GetComponent<Probe>()!.target);
        // Building a template wakes nothing, even though its components are complete.
        Assert.Empty(Probe.Calls);
    }

    [Fact]
    public void Template_MissingReference_LogsAndLeavesMemberEmpty()
    {
        WriteResource("Entities/Dangling.json", """
        { "name": "D", "components": [ { "type": "Probe", "target": { "ref": "Nowhere" }, "other": { "ref": "" } } ] }
        """);

        var p = Resources.Load<GameObject>("Entities/Dangling")!.GetComponent<Probe>()!;

        Assert.Null(p.target);
        // An empty path is the root, so a Probe member on the root's own Probe ends up pointing at
        // itself.
        Assert.Same(p, p.other);
        Assert.Contains(Errors, e => e.Contains("Probe.target") && e.Contains("'Nowhere'"));
    }

    [Fact]
    public void Instantiate_TemplateWithReferences_EachCopyPointsInsideItself()
    {
        WriteLinkedTemplate();
        var template = Resources.Load<GameObject>("Entities/Pair")!;

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);

        // If references were copied as they stand, the copies would still point into the template;
        // each one has to be moved to the matching object in the same copy.
        foreach (var copy in new[] { a, b })
        {
            var left = copy.transform.Find("Left")!.GetComponent<Probe>()!;
            var tip = copy.transform.Find("Right/Tip")!;
            Assert.Same(tip.GetComponent<Probe>(), left.other);
            Assert.Same(copy.transform.Find("Right"), left.targetTransform);
            Assert.Same(copy, copy.GetComponent<Probe>()!.target);
            Assert.Equal(new[] { left.transform, tip }, copy.GetComponent<Probe>()!.bones);
        }
        Assert.NotSame(a.transform.Find("Left"), b.transform.Find("Left"));
        // Three probes per copy, each woken and enabled once; the template itself never.
        Assert.Equal(6, Probe.Calls.Count(c => c.StartsWith("Awake")));
        Assert.Equal(6, Probe.Calls.Count(c => c.StartsWith("OnEnable")));
        // The recorded text includes the name of the other probe, so the references were in place
        // before Left woke.
        Assert.Contains("Awake Left other=Tip", Probe.Calls);
        Assert.True(template.IsAsset);
        // Copying must leave the template's own references pointing inside the template.
        Assert.Same(template.transform.Find("Right/Tip")!.GetComponent<Probe>(), template.transform.Find("Left")!.GetComponent<Probe>()!.other);
    }

    [Fact]
    public void Template_NestedTemplate_IsCopiedWithOverrides()
    {
        WriteResource("Entities/Gun.json", """{ "name": "Gun", "components": [ { "type": "Probe", "label": "gun" } ], "children": [ { "name": "Muzzle" } ] }""");
        WriteResource("Entities/Soldier.json", """
        {
          "name": "Soldier",
          "components": [ { "type": "Probe", "target": { "ref": "Hand/Gun/Muzzle" } } ],
          "children": [ { "name": "Hand", "children": [ { "template": "Entities/Gun", "position": [0, 1, 0] } ] } ]
        }
        """);

        // The child names a template instead of a name of its own, so it is called 'Gun' after
        // that template, and its position key is applied on top of the copy.
        var soldier = Resources.Load<GameObject>("Entities/Soldier")!;

        Assert.Empty(Errors);
        var gun = soldier.transform.Find("Hand/Gun")!;
        Assert.Equal("gun", gun.GetComponent<Probe>()!.label);
        Assert.Equal(new Vector3(0, 1, 0), gun.localPosition);
        // A reference may reach into a nested template, which needs the nested copy to be in the
        // tree before paths are resolved.
        Assert.Same(gun.Find("Muzzle")!.gameObject, soldier.GetComponent<Probe>()!.target);
        // The nested gun is a copy, so changing it does not touch the cached template, yet it
        // still counts as an asset because it is part of one.
        Assert.NotSame(Resources.Load<GameObject>("Entities/Gun"), gun.gameObject);
        Assert.True(gun.gameObject.IsAsset);
    }

    [Fact]
    public void Template_IncludingItself_IsReportedNotLooped()
    {
        WriteResource("Entities/Loop.json", """{ "name": "Loop", "children": [ { "template": "Entities/Loop" } ] }""");

        var loop = Resources.Load<GameObject>("Entities/Loop");

        // The inner include is refused and left out, while the outer template is still built, here
        // with no children.
        Assert.NotNull(loop);
        Assert.Equal(0, loop.transform.childCount);
        Assert.Contains(Errors, e => e.Contains("includes itself"));
    }
}
