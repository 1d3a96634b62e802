/*
 * Parses JSON templates, instantiates them and compares the resulting objects with what was
 * written. The constructor registers this assembly's component types and parses a turret template,
 * which most of the tests then copy or include. Names of other assets are looked up in one list,
 * so whatever a template refers to must be in that list before it is parsed. The Turret and Mount
 * types at the end give the loader one member for each kind of value under test.
 */
using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// The comment and the trailing comma are part of the test, as the parser must accept both. The
    /// barrel writes no range, so its Turret keeps the default of 1.
    /// </summary>
    private const string TurretJson = """
        {
          // Comments are welcome.
          "layer": "UI", "position": [1, 2, 3], "scale": 2,
          "Turret": {
            "range": 7, "tint": "#ff000080", "day": "friday", "falloff": [[0, 1], [2, 0]], "heat": ["black", "white"],
            "area": [1, 2, 3, 4], "notes": "manual", "muzzle": "barrel/muzzle",
            "mounts": [{ "point": "barrel", "shots": [1, 2], "aims": [[0, 0, 1]] }],
            "fired": { "target": "barrel", "method": "Extend", "argument": 5 },
          },
          "children": [{ "name": "barrel", "Turret": { "muzzle": ".." }, "children": [{ "name": "muzzle" }] }]
        }
        """;

    private readonly HeadlessWorld _world = new();
    /// <summary>
    /// The text asset must be here before the constructor parses the turret, whose "notes" name it.
    /// Tests rely on the positions: 0 is the manual, 1 the turret.
    /// </summary>
    private readonly List<Asset> _assets = [new TextAsset([]) { Name = "manual" }];

    public TemplateTests()
    {
        // Must come before the first parse, which finds the component for the key "Turret" by its
        // name.
        TypeCatalog.Register(typeof(TemplateTests).Assembly);
        _assets.Add(Parse(TurretJson, "turret"));
    }

    private Template TurretTemplate => (Template)_assets[1];

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ACopyHasTheWrittenValues()
    {
        var turret = TurretTemplate.Instantiate().RequireComponent<Turret>();
        // Only the root writes a layer; the muzzle two levels below must have it as well.
        Assert.Equal(("turret", Layers.UI), (turret.Name, turret.Muzzle?.SceneObject.Layer));
        // Scale 2 and then the position: (1 + 2 * 1, 2, 3) = (3, 2, 3).
        Assert.Equal(new Vector3(3, 2, 3), turret.Transform.TransformPoint(Vector3.UnitX));
        // The second 7 shows that OnAfterLoad ran once the field was filled; earlier it would have
        // seen the default of 1.
        Assert.Equal((7, 7), (turret.Range, turret.RangeAfterLoad));
        Assert.Equal(
            ("FF000080", DayOfWeek.Friday, new Rect(1, 2, 3, 4)),
            (turret.Tint.ToHex(), turret.Day, turret.Area)
        );
        // On the line from (0, 1) to (2, 0), a quarter of the way along gives 0.75.
        Assert.Equal(0.75f, turret.Falloff.Evaluate(0.5f), 1e-5f);
        Assert.Equal(Color.Gray, turret.Heat.Evaluate(0.5f));
        Assert.Same(_assets[0], turret.Notes);
    }

    [Fact]
    public void ReferencesOfACopyPointIntoTheCopyAndOutsideOnesStay()
    {
        var first = TurretTemplate.Instantiate().RequireComponent<Turret>();
        var outsider = new SceneObject();
        // An object outside the copied tree, beside the barrel inside it, shows both treatments
        // within one list.
        first.Mounts.Add(new() { Point = outsider });
        var second = first.Instantiate();
        var barrel = second.Transform.GetChild(0).RequireComponent<Turret>();

        Assert.Same(second.Transform.Find("barrel/muzzle"), second.Muzzle);
        Assert.Same(second.Transform, barrel.Muzzle);
        Assert.Equal([barrel.SceneObject, outsider], second.Mounts.Select(mount => mount.Point));
        (second.Mounts[0].Shots[0], second.Mounts[0].Aims[0]) = (9, Vector3.One);
        // The writes to the second copy's arrays must not show here: arrays inside a mount are
        // duplicated, not shared.
        Assert.Equal([1, 2], first.Mounts[0].Shots);
        Assert.Equal([Vector3.UnitZ], first.Mounts[0].Aims);

        // The event's target is redirected as well: the second copy's barrel goes from 1 to 1 + 5
        // = 6, while the first one's stays at 1.
        second.Fired.Invoke();
        Assert.Equal((6, 1), (barrel.Range, first.Transform.GetChild(0).RequireComponent<Turret>().Range));
    }

    [Fact]
    public void AnIncludeIsOverriddenWithoutChangingTheOriginal()
    {
        var fort = Parse(
                """
                { "Turret": { "muzzle": "left/barrel", "spare": "@turret" }, "children": [
                  { "include": "turret", "name": "left", "Turret": { "range": 9 }, "Turret#2": {},
                    "overrides": { "barrel": { "active": false, "Turret": null }, "barrel/muzzle": null } } ] }
                """
            )
            .Instantiate();

        var left = fort.Transform.GetChild(0);
        // The first Turret keeps Friday from the included template beside its new range; the added
        // one has only defaults.
        Assert.Equal(
            [(9, DayOfWeek.Friday), (1, default)],
            left.GetComponents<Turret>().Select(turret => (turret.Range, turret.Day))
        );
        var barrel = left.GetChild(0);
        Assert.Equal(
            (false, 1, 0),
            (barrel.SceneObject.ActiveSelf, barrel.SceneObject.Components.Length, barrel.ChildCount)
        );
        Assert.Same(barrel, fort.RequireComponent<Turret>().Muzzle);
        // An asset reference gives the template's own root, not a copy of it.
        Assert.Same(TurretTemplate.Root, fort.RequireComponent<Turret>().Spare);
        Assert.Equal(7, TurretTemplate.Root.RequireComponent<Turret>().Range);
        Assert.NotNull(TurretTemplate.Root.Transform.Find("barrel/muzzle"));
    }

    /// <summary>
    /// Each case pairs a faulty template with a part of its message. The path starts at the root,
    /// named after the template, and goes down to the faulty element, as in "bad/a:
    /// Turret.mounts[0].shots[0]" for the 1.5 among whole numbers.
    /// </summary>
    [Theory]
    [InlineData("{\n\n ] }", "line 3")]
    [InlineData("""{ "Turet": {} }""", "bad: Turet: there is no such component")]
    [InlineData("""{ "postion": 1 }""", "bad: postion: an object has no such key")]
    [InlineData("""{ "layer": "Sky" }""", "bad: layer: there is no layer Sky")]
    [InlineData("""{ "scale": [1, 2] }""", "bad: scale: expected 3 numbers")]
    [InlineData("""{ "Turret": { "rang": 1 } }""", "Turret.rang: no such field")]
    [InlineData("""{ "Turret": { "muzzle": "x" } }""", "Turret.muzzle: there is no object at \"x\"")]
    [InlineData("""{ "Turret": { "notes": "x" } }""", "Turret.notes: there is no TextAsset named \"x\"")]
    [InlineData("""{ "Turret": { "fired": { "method": "Extend" } } }""", "Turret.fired: bad has no method \"Extend\"")]
    [InlineData(
        """{ "children": [{ "name": "a", "Turret": { "mounts": [{ "shots": [1.5] }] } }] }""",
        "bad/a: Turret.mounts[0].shots[0]: expected a whole"
    )]
    // A number names a value too, and one that the enumeration lacks would reach a layout that cannot use it.
    [InlineData(
        """{ "GridLayout": { "startAxis": 5 } }""",
        "GridLayout.startAxis: expected one of Horizontal, Vertical"
    )]
    [InlineData("""{ "GridLayout": { "startAxis": "2" } }""", "GridLayout.startAxis: expected one of Horizontal")]
    public void AMistakeNamesTheFileAndTheField(string json, string expected)
    {
        var message = Assert.ThrowsAny<AssetException>(() => Parse(json, "bad")).Message;
        Assert.StartsWith("bad.template.json: ", message);
        Assert.Contains(expected, message);
    }

    /// <summary>
    /// The lookup reads the list when called, so assets added later are found too. Find gives null
    /// when no asset has both the name and a fitting type, which the parser reports as a missing
    /// asset.
    /// </summary>
    private Template Parse(string json, string name = "test") =>
        Template.Parse(
            json,
            name,
            (wanted, type) => _assets.Find(asset => asset.Name == wanted && type.IsInstanceOfType(asset))
        );

    /// <summary>
    /// A plain class rather than a component, so it is written inline in its owner's list.
    /// </summary>
    [Serializable]
    public sealed class Mount
    {
        public SceneObject? Point;
        public int[] Shots = [];
        public Vector3[] Aims = [];
    }

    public sealed class Turret : Component, IAfterLoad
    {
        /// <summary>
        /// Written as a path from the object that holds the component: "barrel/muzzle" leads down,
        /// ".." to the parent.
        /// </summary>
        public Transform? Muzzle;
        public SceneObject? Spare;
        public TextAsset? Notes;
        public List<Mount> Mounts = [];

        /// <summary>
        /// Private, so it needs the attribute to be filled; its key is "range", without the
        /// underscore.
        /// </summary>
        [Serialized]
        private int _range = 1;

        public int Range => _range;
        public int RangeAfterLoad { get; private set; }
        public Color Tint { get; set; }
        public DayOfWeek Day { get; set; }
        public Rect Area { get; set; }
        public Curve Falloff { get; set; } = new();
        public Gradient Heat { get; set; } = new();
        public BoundEvent Fired { get; } = new();

        /// <summary>
        /// Templates call this by name through "fired", so a rename must be made in their JSON as
        /// well. An event that gives neither target nor argument is refused as having no such
        /// method.
        /// </summary>
        public void Extend(int amount) => _range += amount;

        public void OnAfterLoad() => RangeAfterLoad = _range;
    }
}
