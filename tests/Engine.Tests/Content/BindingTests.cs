/*
 * Tests how JSON content becomes objects: templates with their components, scenes that nest and
 * override templates, and plain assets such as texts and materials. Each test writes its files
 * into a ContentFolder, loads them through Resources or the host, and compares the fields of the
 * resulting components with the JSON. Errors gathered by the host are part of the result, so they
 * are checked as well as the values.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Content;

public class BindingTests
{
    /// <summary>
    /// Holds a value of each kind the binder is tested with, in long and short forms. References
    /// name an object either from the root ("Bag/Left") or from below it ("Left").
    /// </summary>
    const string Bag = """
    {
      "name": "Bag",
      "tag": "Player",
      "layer": "Touchable",
      "transform": { "position": [1, 2], "rotation": 90, "scale": 2 },
      "components": [
        { "type": "ValueBag",
          "Count": 3, "Ratio": 0.25, "Precise": 1.5, "Flag": true, "Title": "hello", "Big": 12345678901,
          "Shape": "Tall", "ShapeByNumber": 2,
          "Size2": [1, 2], "Offset": [1, 2, 3], "Box": [1, 2, 3, 4], "Turn": [0, 0, 45],
          "Tint": "#FF000080", "TintFromArray": [0, 1, 0, 0.5],
          "Levels": [1, 2, 3], "Points": [[0, 1], [2, 3]], "Words": ["a", "b"],
          "Label": { "Text": "L", "Ink": "#00B711", "Marks": [4, 5], "Owner": { "ref": "Bag/Left" } },
          "Labels": [ { "Text": "x" }, { "Text": "y" } ],
          "Mask": ["Default", "Touchable"],
          "_LaunchPower": 9.5, "hidden": 4, "Renamed": 6,
          "Other": { "ref": "Left" }, "_mWired": { "ref": "Right" },
          "OtherJar": { "ref": "Bag/Right" },
          "OtherTransform": { "ref": "Right" },
          "AnyComponent": { "ref": "Right", "component": "Spout" },
          "Spawn": { "template": "Drop" }, "JarTemplate": { "template": "Drop" },
          "Notes": "Texts/notes",
          "Maybe": null },
        { "type": "Camera", "enabled": false, "orthographicSize": 6.5, "BackgroundColor": "#102030" }
      ],
      "children": [
        { "name": "Left", "active": false, "components": [ { "type": "Jar", "Capacity": 1 } ] },
        { "name": "Right", "rect": { "pivot": [0, 0], "anchorMin": [0, 1], "anchorMax": [1, 1], "size": [200, 100], "anchoredPosition": [10, -20] },
          "components": [ { "type": "Jar", "Capacity": 2, "Partner": { "ref": "Left" } }, { "type": "Spout", "Rate": 3 } ] }
      ]
    }
    """;

    [Fact]
    public void A_template_binds_every_kind_of_value_and_reference()
    {
        // The settings name layer 8 "Touchable", which both the object's layer and the Mask field
        // below rely on.
        using var f = new ContentFolder("""{ "layers": { "8": "Touchable" } }""")
            .Resource("Bag.json", Bag)
            .Resource("Drop.json", """{ "name": "Drop", "components": [ { "type": "Jar", "Capacity": 0.1 } ] }""")
            .Resource("Texts/notes.txt", "line one\nline two");

        var bag = Resources.Load("Bag");
        // Puts the loader's errors into the failure message, as a null template alone would not
        // tell which key was wrong.
        Assert.True(bag is not null, string.Join("\n", f.Errors));
        Assert.Empty(f.Errors);
        var v = bag.GetComponent<ValueBag>()!;
        var left = bag.Transform.Find("Left")!.SceneObject;
        var right = bag.Transform.Find("Right")!.SceneObject;

        Assert.Equal("Player", bag.Tag);
        Assert.Equal(8, bag.Layer);
        // A position of two numbers leaves Z at 0.
        Assert.Equal(new Vector3(1, 2, 0), bag.Transform.LocalPosition);
        // A single number for rotation is in degrees about Z.
        Assert.Equal(90f, bag.Transform.LocalEulerAngles.Z, 3);
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), bag.Transform.LocalScale);

        Assert.Equal((3, 0.25f, 1.5, true, "hello", 12345678901L), (v.Count, v.Ratio, v.Precise, v.Flag, v.Title, v.Big));
        // Enums bind by name or by number; 2 is Wide.
        Assert.Equal((JarShape.Tall, JarShape.Wide), (v.Shape, v.ShapeByNumber));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (v.Size2, v.Offset, v.Box));
        // The JSON gives Euler degrees but the field holds a rotation, so it is turned back into
        // degrees to compare.
        Assert.Equal(45f, Rotations.ToEuler(v.Turn).Z, 3);
        // Hex alpha 80 is 128 of 255, about 0.502, so it is not equal to the 0.5 that the array
        // form can give.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), v.Tint);
        Assert.Equal(new Color(0, 1, 0, 0.5f), v.TintFromArray);
        Assert.Equal([1, 2, 3], v.Levels);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], v.Points);
        Assert.Equal(["a", "b"], v.Words);
        Assert.Equal(("L", Color.FromHex("#00B711")), (v.Label.Text, v.Label.Ink));
        Assert.Equal([4, 5], v.Label.Marks);
        // The reference names an object, and the field's type picks the Jar on it. It works inside
        // a nested value too.
        Assert.Same(left.GetComponent<Jar>(), v.Label.Owner);
        Assert.Equal(["x", "y"], v.Labels.Select(l => l.Text));
        // Layer names become bits: Default is bit 0 and Touchable bit 8, so the mask is 1 + 256 =
        // 257.
        Assert.Equal((1 << 0) | (1 << 8), v.Mask.Value);
        // Keys may differ from member names: "hidden" fills Hidden and "Renamed" fills
        // RenamedValue. The JSON has no key for _mState, which reads 7.
        Assert.Equal((9.5f, 4, 7, 6), (v._LaunchPower, v.Hidden, v._mState, v.RenamedValue));
        Assert.Same(left, v.Other);
        Assert.Same(right, v.Wired);
        Assert.Same(right.GetComponent<Jar>(), v.OtherJar);
        Assert.Same(right.Transform, v.OtherTransform);
        // Right carries both a Jar and a Spout, so the "component" entry in the JSON decides which
        // one is bound.
        Assert.Same(right.GetComponent<Spout>(), v.AnyComponent);
        // A template field holds the cached prototype itself, not a copy, so loading the same path
        // again gives the same object.
        Assert.Same(Resources.Load("Drop"), v.Spawn);
        Assert.Same(Resources.Load<Jar>("Drop"), v.JarTemplate);
        Assert.Same(v.Spawn!.GetComponent<Jar>(), v.JarTemplate);
        Assert.Equal("line one\nline two", v.Notes!.Text);
        Assert.Null(v.Maybe);

        var cam = bag.GetComponent<Camera>()!;
        // Component keys match with either case for the first letter: "orthographicSize" and
        // "BackgroundColor" both bind.
        Assert.False(cam.Enabled);
        Assert.Equal(6.5f, cam.OrthographicSize);
        Assert.Equal(Color.FromHex("#102030"), cam.BackgroundColor);

        Assert.False(left.ActiveSelf);
        // This reference is written on Right yet finds its sibling Left, so names are looked up
        // from the template's root, not from the object that holds the reference.
        Assert.Same(left.GetComponent<Jar>(), right.GetComponent<Jar>()!.Partner);
        // The "rect" entry gives the object a RectTransform in place of the plain transform.
        var rt = Assert.IsType<RectTransform>(right.Transform);
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0)), (rt.AnchorMin, rt.AnchorMax, rt.Pivot));
        Assert.Equal((new Vector2(200, 100), new Vector2(10, -20)), (rt.SizeDelta, rt.AnchoredPosition));

        // A template is a prototype: it never joins a scene and never runs hooks.
        Assert.Null(bag.Scene);
        // Still -1, because the creation hook that would record the capacity has not run.
        Assert.Equal(-1, right.GetComponent<Jar>()!.CapacityAtCreate);
    }

    /// <summary>
    /// Two copies of one template stand side by side, the first with overrides, so that a change
    /// leaking into the other copy or into the template would show.
    /// </summary>
    [Fact]
    public void A_scene_builds_nested_templates_with_overrides_and_hooks_see_the_finished_fields()
    {
        // Overrides are keyed by object path, then component type, then field; "." is the
        // template's own root. Mouth's Target points to Glass2, which comes later in the file, so
        // references can be bound only once the objects exist.
        using var f = new ContentFolder()
            .Resource("Parts/Glass.json", """
                { "name": "Glass", "components": [ { "type": "Jar", "Capacity": 1, "Feed": { "ref": "Glass/Mouth" } } ],
                  "children": [ { "name": "Mouth", "components": [ { "type": "Spout", "Rate": 1 } ] } ] }
                """)
            .Scene("Stage", """
                { "objects": [
                  { "name": "Stage", "children": [
                    { "template": "Parts/Glass", "name": "Glass1", "transform": { "position": [-2, 0] },
                      "overrides": { ".": { "Jar": { "Capacity": 5 } }, "Mouth": { "Spout": { "Rate": 7, "Target": { "ref": "Stage/Glass2" } } } } },
                    { "template": "Parts/Glass", "name": "Glass2", "active": false }
                  ] },
                  { "name": "Pump", "components": [ { "type": "Spout", "Jars": [ { "ref": "Stage/Glass1" }, { "ref": "Stage/Glass2" } ] } ] }
                ] }
                """);
        // The list is static and may hold names from earlier tests, so it is emptied before the
        // scene is loaded.
        Jar.Created.Clear();

        var scene = f.Host.LoadScene("Stage");

        Assert.Equal(["Stage", "Pump"], scene.RootObjects.Select(r => r.Name));
        var glass1 = SceneObject.Find("Stage/Glass1")!;
        var glass2 = scene.RootObjects[0].Transform.Find("Glass2")!.SceneObject;
        var jar1 = glass1.GetComponent<Jar>()!;
        Assert.Equal(new Vector3(-2, 0, 0), glass1.Transform.LocalPosition);
        // The hook already saw the overridden 5 and not the template's 1, so overrides are applied
        // before it runs.
        Assert.Equal(5f, jar1.CapacityAtCreate);
        // The template wrote this as "Glass/Mouth". In the copy, renamed Glass1, it must still
        // lead to the copy's own Mouth.
        Assert.Same(glass1.Transform.Find("Mouth")!.SceneObject.GetComponent<Spout>(), jar1.Feed);
        var mouth1 = jar1.Feed!;
        Assert.Equal((7f, glass2), (mouth1.Rate, mouth1.Target));
        Assert.Equal(1f, glass2.GetComponent<Jar>()!.Capacity);
        Assert.False(glass2.ActiveSelf);
        // Glass2 starts inactive, so its creation hook has not run, although its fields are bound.
        Assert.Equal(["Glass1"], Jar.Created);
        Assert.Equal([jar1, glass2.GetComponent<Jar>()!], SceneObject.Find("Pump")!.GetComponent<Spout>()!.Jars);
        // The cached template itself was not changed by the overrides.
        Assert.Equal(1f, Resources.Load("Parts/Glass")!.GetComponent<Jar>()!.Capacity);
    }

    [Fact]
    public void Text_assets_and_json_materials_load_by_path_and_a_missing_one_is_null_with_one_error()
    {
        using var f = new ContentFolder()
            .Resource("Data/table.csv", "a,b\n1,2")
            .Resource("AppConfig.json", """{ "skin": 3 }""")
            .Resource("Materials/Glow.json", """{ "shader": "Emission", "color": "#FF0000", "floats": { "_Power": 2 }, "keywords": ["GLOW"] }""")
            .Resource("Materials/Liquid.json", """{ "shader": "Threshold", "pass": "MergedLiquid" }""");

        // Paths leave out the extension. The requested type decides the reading: the JSON file
        // below comes back as raw text when asked for as a TextAsset.
        Assert.Equal("a,b\n1,2", Resources.Load<TextAsset>("Data/table")!.Text);
        Assert.Equal("""{ "skin": 3 }""", Resources.Load<TextAsset>("AppConfig")!.Text);
        var m = Resources.Load<Material>("Materials/Glow")!;
        Assert.Equal(("Emission", Color.Red, 2f, true), (m.ShaderName, m.Color, m.GetFloat("_Power"), m.IsKeywordEnabled("GLOW")));
        // A second load returns the cached instance, so whoever changes a loaded material changes
        // it for all its users.
        Assert.Same(m, Resources.Load<Material>("Materials/Glow"));
        // The pass decides how the backend draws the material's renderers; a renderer's own copy keeps it.
        var liquid = Resources.Load<Material>("Materials/Liquid")!;
        Assert.Equal((RenderPass.Normal, RenderPass.MergedLiquid, RenderPass.MergedLiquid), (m.Pass, liquid.Pass, new Material(liquid).Pass));
        // Checked before the two failing loads below, each of which adds one error.
        Assert.Empty(f.Errors);

        Assert.Null(Resources.Load<TextAsset>("Data/missing"));
        // A path that climbs out of the Resources folder gives null and an error, just as a
        // missing file does.
        Assert.Null(Resources.Load<TextAsset>("../outside"));
        Assert.Equal(2, f.Errors.Length);
        Assert.Contains("Data/missing", f.Errors[0]);
    }
}
