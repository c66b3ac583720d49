/*
 * Checks how JSON templates and scene files become live object trees, and how live trees are
 * cloned. Most tests parse text into an ObjectTemplate, instantiate it and compare the result with
 * the values in the JSON; others load a scene from a file or copy objects built in code. Ship and
 * Panel are the targets whose fields the JSON fills, and the resolver turns asset keys into the
 * shared Icon sprite. Failing input must raise a TemplateException that names the source and the
 * place in it, and must leave existing objects untouched.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Engine.Tests.Authoring;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each one gets its own
    /// engine, which Dispose then tears down. Objects created in one test therefore don't count in
    /// another.
    /// </summary>
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    public enum Mood
    {
        Calm,
        Angry,
    }

    /// <summary>
    /// This attribute is what separates Stats from Hub: a Stats value is read from JSON and
    /// deep-copied on cloning, while a Hub is left to the new object's own initializer.
    /// </summary>
    [Serializable]
    public sealed class Stats
    {
        public int hp;
        public List<string> tags = [];
    }

    /// <summary>Not authored data: each object keeps its own.</summary>
    public sealed class Hub
    {
        public int listeners;
    }

    /// <summary>
    /// Holds one field for each kind of value the tests read from JSON. The templates name this
    /// type by its full reflection name, with "+" before the nested class, and its fields by their
    /// exact spelling, so renaming either here means changing the JSON strings too.
    /// </summary>
    public sealed class Ship : Behaviour
    {
        public float speed;
        public int count;
        public string title = "";
        public bool armed;
        public Mood mood;
        public Vector3 offset;
        public Color tint;
        public Color32 flag;
        public Rect area;
        public int[] numbers = [];
        public List<Vector2> path = [];
        public Stats stats = new();
        public SceneObject? gun;
        public Transform? gunTransform;
        public SpriteRenderer? gunRenderer;
        public Ship? self;
        public Sprite? icon;
        public Hub hub = new();
        /// <summary>
        /// Private, so it takes part only through the attribute; the JSON sets it under the key
        /// "_secret".
        /// </summary>
        [SerializeField] private float _secret = 0;
        [NonSerialized] public int ignored;
        /// <summary>
        /// Starts at -1 so that a test can tell "Awake never ran" from "Awake ran before the field
        /// was set", which would leave 0.
        /// </summary>
        public float SecretSeenInAwake = -1;
        /// <summary>
        /// Counts calls rather than setting a flag, so that a second OnDeserialized on the same
        /// object would show up.
        /// </summary>
        public int Deserialized;

        public float Secret => _secret;

        protected override void Awake() => SecretSeenInAwake = _secret;

        protected internal override void OnDeserialized() => Deserialized++;
    }

    private sealed class Resolver(Dictionary<string, EngineObject> assets) : IAssetResolver
    {
        /// <summary>
        /// The address wins when a key has one, and the guid is used otherwise. An unknown key and
        /// an asset of the wrong type both give null, which the template parser reports as a
        /// dangling asset reference.
        /// </summary>
        public EngineObject? Resolve(AssetKey key, Type type) =>
            assets.TryGetValue(key.Address ?? key.Guid!, out EngineObject? a) && type.IsInstanceOfType(a) ? a : null;
    }

    /// <summary>
    /// Static so that one instance serves all the tests, which lets them check by identity that
    /// templates and clones share the asset instead of copying it.
    /// </summary>
    private static readonly Sprite Icon = Sprite.Create(new Texture(4, 4) { Name = "icon" });

    /// <summary>
    /// The same sprite is reachable by address and by guid, matching the two key forms used in
    /// ShipJson.
    /// </summary>
    private readonly Resolver _resolver = new(new() { ["ui/icon.png"] = Icon, ["0123abcd"] = Icon });

    /// <summary>
    /// Mixes the accepted spellings on purpose: vectors as arrays or as x/y/z objects, colours as
    /// hex or as numbers. Reference paths start at the template's root name, as in "Ship/Gun", and
    /// the Ship component refers to a child that is declared after it, so references can't be
    /// resolved in a single pass from top to bottom.
    /// </summary>
    private const string ShipJson = """
    {
      "name": "Ship", "layer": 5, "tag": "Player",
      "transform": { "localPosition": [1, 2, 3], "localEulerAngles": [0, 90, 0], "localScale": [2, 2, 2] },
      "components": [
        { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Ship", "fields": {
            "speed": 2.5, "count": 7, "title": "Brave", "armed": true, "mood": "Angry",
            "offset": { "x": 1, "y": 2, "z": 3 }, "tint": "#FF000080", "flag": [1, 2, 3, 4],
            "area": [0, 0, 10, 20], "numbers": [1, 2, 3], "path": [[0, 0], [1, 1]],
            "stats": { "hp": 30, "tags": ["a", "b"] },
            "gun": { "ref": "Ship/Gun" }, "gunTransform": { "ref": "Ship/Gun" },
            "gunRenderer": { "ref": "Ship/Gun" }, "self": { "ref": "Ship" },
            "icon": { "asset": "ui/icon.png" }, "_secret": 42
        } }
      ],
      "children": [
        { "name": "Gun", "active": true,
          "components": [ { "type": "SpriteRenderer", "fields": { "sprite": { "guid": "0123abcd" }, "sortingOrder": 3 } } ] },
        { "name": "Off", "active": false }
      ]
    }
    """;

    [Fact]
    public void TemplateFieldsReferencesAndAssetsAreSetBeforeAwake()
    {
        ObjectTemplate template = ObjectTemplate.Parse(ShipJson, "ship.json", _resolver);
        SceneObject copy = template.Instantiate();

        Assert.Equal("Ship(Clone)", copy.Name);
        Assert.Equal(5, copy.Layer);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        // A yaw of 90 degrees turns forward onto +X; the tolerance absorbs rounding in the
        // rotation maths.
        Assert.True(Vector3.Distance(Vector3.UnitX, copy.Transform.Forward) < 1e-4f);

        Ship ship = copy.GetComponent<Ship>()!;
        Assert.Equal(2.5f, ship.speed);
        Assert.Equal(7, ship.count);
        Assert.Equal("Brave", ship.title);
        Assert.True(ship.armed);
        Assert.Equal(Mood.Angry, ship.mood);
        Assert.Equal(new Vector3(1, 2, 3), ship.offset);
        // The last hex pair of "#FF000080" is alpha: 0x80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), ship.tint);
        Assert.Equal(new Color32(1, 2, 3, 4), ship.flag);
        Assert.Equal(new Rect(0, 0, 10, 20), ship.area);
        Assert.Equal([1, 2, 3], ship.numbers);
        Assert.Equal([Vector2.Zero, Vector2.One], ship.path);
        Assert.Equal(30, ship.stats.hp);
        Assert.Equal(["a", "b"], ship.stats.tags);
        SceneObject gun = copy.Transform.Find("Gun")!.SceneObject;
        // The field's type decides what a path yields: "Ship/Gun" gives the object itself, its
        // Transform or its SpriteRenderer. The references must land in this copy's own tree, hence
        // the identity checks.
        Assert.Same(gun, ship.gun);
        Assert.Same(gun.Transform, ship.gunTransform);
        Assert.Same(gun.GetComponent<SpriteRenderer>(), ship.gunRenderer);
        Assert.Same(ship, ship.self);
        Assert.Same(Icon, ship.icon);
        Assert.Same(Icon, gun.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(3, gun.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(42, ship.Secret);
        // Awake saw 42 and not 0, which proves that fields are filled before Awake runs.
        Assert.Equal(42, ship.SecretSeenInAwake);
        Assert.Equal(1, ship.Deserialized);
        Assert.False(copy.Transform.Find("Off")!.SceneObject.ActiveSelf);

        // Each copy has its own mutable values.
        SceneObject second = template.Instantiate();
        // Arrays and serializable classes must not be shared through the template, or a change to
        // one ship would reach the others.
        Assert.NotSame(ship.numbers, second.GetComponent<Ship>()!.numbers);
        Assert.NotSame(ship.stats, second.GetComponent<Ship>()!.stats);
    }

    /// <summary>
    /// A Transform subtype, so its fields are authored inside the "transform" entry, next to
    /// localPosition, rather than in a component's "fields" block.
    /// </summary>
    public sealed class Panel : Transform
    {
        public Vector2 size;
        /// <summary>
        /// The JSON below sets this with the key "pivot", so the leading underscore may be left
        /// out. The default of (0.5, 0.5) differs from the authored (0, 1), so a key that was
        /// ignored would be noticed.
        /// </summary>
        [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);

        public Vector2 Pivot => _pivot;
    }

    [Fact]
    public void TheTransformTypeAndItsFieldsComeFromTheTransformEntry()
    {
        // The root gives the full type name and the child the short "Panel"; both must resolve. A
        // localPosition of two numbers leaves z at 0.
        const string json = """
        { "name": "UI", "transform": { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Panel", "localPosition": [1, 2], "size": [100, 50], "pivot": [0, 1] },
          "children": [ { "name": "Label", "transform": { "type": "Panel" } } ] }
        """;
        SceneObject ui = ObjectTemplate.Parse(json, "ui.json").Instantiate();
        Panel panel = Assert.IsType<Panel>(ui.Transform);
        Assert.Equal(new Vector3(1, 2, 0), panel.LocalPosition);
        Assert.Equal(new Vector2(100, 50), panel.size);
        Assert.Equal(new Vector2(0, 1), panel.Pivot);
        Assert.IsType<Panel>(ui.Transform.GetChild(0));

        // Cloning a live object has to keep the transform's subtype along with its public and
        // private serialized fields.
        Panel copy = Assert.IsType<Panel>(SceneObject.Instantiate(ui).Transform);
        Assert.Equal(new Vector2(100, 50), copy.size);
        Assert.Equal(new Vector2(0, 1), copy.Pivot);

        // SpriteRenderer is a real component type but not a Transform, so the entry is refused at
        // its "type" key.
        var e = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse("""{ "name": "X", "transform": { "type": "SpriteRenderer" } }""", "t.json"));
        Assert.Equal("$.transform.type", e.Location);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsLocalOrWorldPlacement()
    {
        ObjectTemplate template = ObjectTemplate.Parse(ShipJson, "ship.json", _resolver);
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        SceneObject local = template.Instantiate(parent);
        // The authored (1, 2, 3) is taken as local to the parent at x = 100, giving x = 101.
        Assert.Equal(new Vector3(101, 2, 3), local.Transform.Position);
        SceneObject world = template.Instantiate(parent, worldPositionStays: true);
        // With worldPositionStays the authored position is read as a world position, so the
        // parent's offset must be cancelled out; that arithmetic may round, hence the tolerance.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), world.Transform.Position) < 1e-4f);
        SceneObject placed = template.Instantiate(new Vector3(0, 9, 0), Quaternion.Identity);
        // An explicit position replaces the authored one instead of adding to it.
        Assert.Equal(new Vector3(0, 9, 0), placed.Transform.Position);
    }

    /// <summary>
    /// Each row holds the JSON, the start of the expected location and a piece of the expected
    /// message. Locations are paths from "$" with zero-based indexes, so the 2.5 in [1, 2.5] is
    /// reported at numbers[1]. Misspelt keys such as "childen" are errors, not ignored. Text that
    /// isn't valid JSON has no such path and is located by line instead.
    /// </summary>
    public static TheoryData<string, string, string> BadInput => new()
    {
        {
            """{ "name": "A", "components": [ { "type": "NoSuchThing" } ] }""",
            "$.components[0].type", "unknown component type 'NoSuchThing'"
        },
        {
            """{ "name": "A", "components": [ { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Ship", "fields": { "speed": "fast" } } ] }""",
            "$.components[0].fields.speed", "wrong type"
        },
        {
            """{ "name": "A", "components": [ { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Ship", "fields": { "nope": 1 } } ] }""",
            "$.components[0].fields.nope", "has no field 'nope'"
        },
        {
            """{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Ship", "fields": { "gun": { "ref": "A/Missing" } } } ] } ] }""",
            "$.children[0].components[0].fields.gun", "dangling reference"
        },
        {
            """{ "name": "A", "components": [ { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Ship", "fields": { "gunRenderer": { "ref": "A" } } } ] }""",
            "$.components[0].fields.gunRenderer", "has no SpriteRenderer"
        },
        {
            """{ "name": "A", "components": [ { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Ship", "fields": { "icon": { "asset": "missing.png" } } } ] }""",
            "$.components[0].fields.icon", "dangling asset reference"
        },
        {
            """{ "name": "A", "components": [ { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Ship", "fields": { "numbers": [1, 2.5] } } ] }""",
            "$.components[0].fields.numbers[1]", "not a whole number"
        },
        { """{ "name": "A", "layer": 40 }""", "$.layer", "0 to 31" },
        { """{ "name": "A", "childen": [] }""", "$.childen", "unknown key 'childen'" },
        { """{ "name": "A", """, "line", "not valid JSON" },
        { """{ "name": "A", "transform": { "type": 5 } }""", "$.transform.type", "a type name in a string" },
        { """{ "name": "A\ud800" }""", "$.name", "lone surrogate" },
        { """{ "name": "A", "x\udc00": 1 }""", "$", "a key is not valid Unicode" },
        { """{ "name": "A", "components": [ { "type": "" } ] }""", "$.components[0].type", "unknown component type ''" },
        { """{ "name": "A", "transform": { "type": "" } }""", "$.transform.type", "unknown transform type ''" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadTemplatesNameFileAndPathAndBuildNothing(string json, string location, string reason)
    {
        // Counted before parsing and compared at the end, so a parse that fails halfway can't
        // leave stray objects in the scene.
        int before = SceneManager.GetAllObjects().Length;
        var e = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse(json, "bad.json", _resolver));
        Assert.Equal("bad.json", e.SourceName);
        // Only the prefix is compared, because the row with malformed JSON supplies no more than
        // "line".
        Assert.StartsWith(location, e.Location);
        Assert.Contains(reason, e.Message);
        Assert.Contains("'bad.json'", e.Message);
        Assert.Equal(before, SceneManager.GetAllObjects().Length);
    }

    [Fact]
    public void BadSceneFileLeavesTheLoadedSceneAlone()
    {
        var existing = new SceneObject("existing");
        string file = Path.Combine(_t.Engine.PersistentDataPath, "broken.json");
        File.WriteAllText(file, """{ "name": "Broken", "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        // The file must be fully checked before the current scene is unloaded; otherwise the
        // failure would leave the player with neither scene, and the existing object would be
        // gone.
        var e = Assert.Throws<TemplateException>(() => SceneManager.LoadScene(file));
        Assert.Contains("broken.json", e.Message);
        Assert.Contains("$.objects[0].components[0].type", e.Message);
        Assert.True(EngineObject.Exists(existing));
    }

    [Fact]
    public void SceneFilesLoadTheirRootObjects()
    {
        _t.Engine.AssetResolver = _resolver;
        string file = Path.Combine(_t.Engine.PersistentDataPath, "level.json");
        File.WriteAllText(file, """
        { "name": "Level", "objects": [
            { "name": "Camera", "components": [ { "type": "Camera", "fields": { "orthographic": true, "orthographicSize": 3 } } ] },
            { "name": "Hero", "components": [ { "type": "Orvik.Engine.Tests.Authoring.TemplateTests+Ship", "fields": { "gun": { "ref": "Camera" } } } ] }
        ] }
        """);
        // Belongs to the scene being replaced. It has to be gone as soon as LoadScene returns,
        // with no frame stepped in between.
        var old = new SceneObject("old");
        Scene scene = SceneManager.LoadScene(file);
        Assert.Equal("Level", scene.Name);
        Assert.False(EngineObject.Exists(old));
        // Root objects keep the order of the file's "objects" array.
        Assert.Equal(["Camera", "Hero"], scene.GetRootObjects().Select(o => o.Name));
        Camera cam = SceneManager.Find("Camera")!.GetComponent<Camera>()!;
        Assert.True(cam.Orthographic);
        Assert.Equal(3, cam.OrthographicSize);
        // In a scene file a reference may cross from one root object to another, here from Hero to
        // Camera.
        Assert.Same(cam.SceneObject, SceneManager.Find("Hero")!.GetComponent<Ship>()!.gun);
    }

    [Fact]
    public void InstantiateCopiesAnObjectTreeAndRemapsInnerReferences()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var outside = new SceneObject("Outside");
        var ship = root.AddComponent<Ship>();
        ship.speed = 9;
        ship.gun = child;
        ship.self = ship;
        // Points outside the copied tree, unlike gun, self and gunRenderer. The clone must keep
        // this exact reference while the inner ones move to their copied counterparts.
        ship.gunTransform = outside.Transform;
        ship.numbers = [4, 5];
        ship.stats = new Stats { hp = 3, tags = ["x"] };
        var sr = child.AddComponent<SpriteRenderer>();
        sr.Sprite = Icon;
        sr.Color = Color.Red;
        sr.FlipX = true;
        ship.gunRenderer = sr;
        ship.Enabled = false;

        ship.hub.listeners = 3;

        SceneObject copy = SceneObject.Instantiate(root);
        Ship cs = copy.GetComponent<Ship>()!;
        Assert.NotSame(ship.hub, cs.hub);
        // The source has 3 listeners, but Hub isn't authored data, so the copy keeps the fresh one
        // from its own field initializer.
        Assert.Equal(0, cs.hub.listeners);
        SceneObject copyChild = copy.Transform.GetChild(0).SceneObject;
        Assert.Equal("Root(Clone)", copy.Name);
        // Only the root of the copied tree gets the "(Clone)" suffix; children keep their names,
        // so paths below the root still match.
        Assert.Equal("Child", copyChild.Name);
        Assert.Equal(9, cs.speed);
        Assert.Same(copyChild, cs.gun);
        Assert.Same(cs, cs.self);
        Assert.Same(outside.Transform, cs.gunTransform);
        Assert.Same(copyChild.GetComponent<SpriteRenderer>(), cs.gunRenderer);
        Assert.Equal([4, 5], cs.numbers);
        Assert.NotSame(ship.numbers, cs.numbers);
        Assert.Equal(3, cs.stats.hp);
        Assert.NotSame(ship.stats, cs.stats);
        Assert.False(cs.Enabled);
        var csr = copyChild.GetComponent<SpriteRenderer>()!;
        Assert.Same(Icon, csr.Sprite);
        Assert.Equal(Color.Red, csr.Color);
        Assert.True(csr.FlipX);
        Assert.Equal(new Vector3(0, 1, 0), copyChild.Transform.LocalPosition);

        // Instantiating a component copies the object that owns it and returns the matching
        // component on the copy, which is why the new object is named after Child.
        SpriteRenderer only = SceneObject.Instantiate(sr);
        Assert.Equal("Child(Clone)", only.SceneObject.Name);
    }
}
