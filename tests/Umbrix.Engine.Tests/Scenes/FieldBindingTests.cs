/*
 * Checks how values in scene text are converted and stored in component fields, settable
 * properties and the object's own keys. The tests load a small scene from text into SfAllKinds,
 * SfTarget or plain objects, then compare the live values, or the reported errors, with the text.
 * A ContentFolder supplies the tag and layer names that the texts use, and the constructor resets
 * the runtime before each test, so objects from an earlier load are not found by mistake.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class FieldBindingTests : IDisposable
{
    /// <summary>
    /// Layer 9 is added to the default settings because the mask test names Examine. As a field
    /// initializer this runs before the constructor body, so the folder is already current when the
    /// runtime is reset.
    /// </summary>
    readonly ContentFolder content = new("tags: [Player]\nlayers: {8: Interact, 9: Examine}\nscenes: []\n");

    public FieldBindingTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Compares by distance with a small tolerance, since values that pass through a rotation pick
    /// up rounding errors and would fail an exact comparison.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    [Fact]
    public void EveryFieldKindBinds()
    {
        var mesh = new SfAsset { name = "Cube" };
        // Must come before the load: the text names the asset as Cube, and that name is looked up
        // while the scene is being built.
        Assets.Register("Cube", mesh);

        SceneManager.LoadSceneFromText("""
            objects:
              - name: Holder
                components:
                  SfAllKinds:
                    whole: -7
                    fraction: 0.25
                    precise: 1e-9
                    big: 0x10
                    small: 255
                    flag: true
                    text: "Press: E"
                    letter: Q
                    mood: Terrified
                    sides: [Left, Top]
                    v2: [1, 2]
                    v3: {x: 1, y: 2, z: 3}
                    v4: [1, 2, 3, 4]
                    turn: [0, 90, 0]
                    tint: [1, 0.5, 0]
                    hexTint: "#FF000080"
                    area: [10, 20, 300, 40]
                    mask: [Interact, Examine]
                    names: [a, b, c]
                    weights:
                      - 0.5
                      - 1.5
                    item: {title: Key, count: 2, mood: 1, codes: [4, 2]}
                    items:
                      - {title: Battery}
                      - {title: Candle, count: 3}
                    row: {key: 5, weight: 0.5}
                    rows: [{key: 1}, {key: 2, weight: 2}]
                    table: {one: 1, two: 2}
                    other: Holder/Child
                    otherTransform: {ref: Holder/Child}
                    target: {ref: Holder/Child:SfTarget}
                    asset: Cube
                    key: E
                    hidden: 42
                    Speed: 0.75
                children:
                  - name: Child
                    components:
                      SfTarget: {}
            """).ThrowIfErrors();

        var k = GameObject.Find("Holder")!.GetComponent<SfAllKinds>()!;
        var child = GameObject.Find("Holder/Child")!;
        Assert.Equal(-7, k.whole);
        Assert.Equal(0.75f, k.fraction); // the property ran after the field, on the same backing field
        Assert.Equal(1e-9, k.precise);
        // The text gives 0x10, so hexadecimal is read as a number: 1 * 16 + 0 = 16.
        Assert.Equal(16L, k.big);
        Assert.Equal((byte)255, k.small);
        Assert.True(k.flag);
        Assert.Equal("Press: E", k.text);
        Assert.Equal('Q', k.letter);
        Assert.Equal(SfMood.Terrified, k.mood);
        Assert.Equal(SfSides.Left | SfSides.Top, k.sides);
        Assert.Equal(new Vector2(1, 2), k.v2);
        Assert.Equal(new Vector3(1, 2, 3), k.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.v4);
        Near(new Vector3(0, 90, 0), k.turn.eulerAngles);
        Assert.Equal(new Color(1, 0.5f, 0, 1), k.tint);
        Assert.Equal(1f, k.hexTint.r);
        // The last two hex digits are alpha: 80 is 8 * 16 = 128, so about 0.502 of 255, compared
        // to four decimals.
        Assert.Equal(128 / 255f, k.hexTint.a, 4);
        Assert.Equal(new Rect(10, 20, 300, 40), k.area);
        // A list of layer names becomes one bit per layer number: 256 for Interact (8) plus 512
        // for Examine (9) gives 768.
        Assert.Equal((1 << 8) | (1 << 9), k.mask.value);
        Assert.Equal(["a", "b", "c"], k.names);
        Assert.Equal([0.5f, 1.5f], k.weights);
        Assert.Equal("Key", k.item.title);
        Assert.Equal(2, k.item.count);
        // Written as the number 1, while the outer mood is written by name; an enum field takes
        // either form.
        Assert.Equal(SfMood.Uneasy, k.item.mood);
        Assert.Equal([4, 2], k.item.codes);
        Assert.Equal(["Battery", "Candle"], k.items.Select(i => i.title));
        Assert.Equal(3, k.items[1].count);
        Assert.Equal(5, k.row.key);
        Assert.Equal(0.5f, k.row.weight);
        Assert.Equal([1, 2], k.rows.Select(r => r.key));
        Assert.Equal(2, k.table["two"]);
        Assert.Same(child, k.other);
        // The same path Holder/Child gives a GameObject above and a Transform here, so the field's
        // type decides what is taken from the object. The target field names its component after a
        // colon instead.
        Assert.Same(child.transform, k.otherTransform);
        Assert.Same(child.GetComponent<SfTarget>(), k.target);
        Assert.Same(mesh, k.asset);
        Assert.Equal(KeyCodeLike.E, k.key);
        // The text sets the field hidden, and the value is read back through the getter-only
        // property Hidden, which cannot itself be set from text.
        Assert.Equal(42, k.Hidden);
    }

    /// <summary>
    /// Each row holds one faulty line and a part of the message it must cause. The value 256 is one
    /// past the largest byte. An unquoted #FF0000 starts a YAML comment and leaves the key without
    /// a value, which is why that message asks for quotes.
    /// </summary>
    [Theory]
    [InlineData("runtimeOnly: 3", "unknown field runtimeOnly")]   // [NonSerialized] is not data
    [InlineData("notData: 3", "unknown field notData")]           // private without [SerializeField]
    [InlineData("Hidden: 3", "unknown field Hidden")]             // a property without a setter
    [InlineData("small: 256", "out of range")]
    [InlineData("mood: 7", "7 is not a value of SfMood")]
    [InlineData("tint: \"#12\"", "expected Color")]
    [InlineData("tint: #FF0000", "quote it")]
    [InlineData("mask: [Interact, Nowhere]", "unknown layer Nowhere")]
    [InlineData("item: 3", "a mapping of its fields")]
    [InlineData("item: {title: Key, weight: 2}", "unknown field weight on SfItem")]
    [InlineData("flag: maybe", "expected bool")]
    [InlineData("other: {ref: Holder, extra: 1}", "expected GameObject")]
    public void FieldsThatCannotTakeTheValueAreReported(string field, string message)
    {
        var result = SceneManager.LoadSceneFromText($"""
            objects:
              - name: Holder
                components:
                  SfAllKinds:
                    {field}
            """);
        var error = Assert.Single(result.Errors);
        Assert.Contains(message, error.Message);
        // The tested field is the fifth line of the text, below objects, name, components and
        // SfAllKinds.
        Assert.Equal(5, error.Line);
    }

    [Fact]
    public void AnUnknownAssetLeavesNullAndTheLoadGoesOn()
    {
        var result = SceneManager.LoadSceneFromText("""
            objects:
              - name: Holder
                components:
                  SfAllKinds: {asset: Nope, whole: 3}
            """);
        var k = GameObject.Find("Holder")!.GetComponent<SfAllKinds>()!;
        Assert.Null(k.asset);
        // The key after the unknown asset is still bound, so one failed value does not stop the
        // rest of the component.
        Assert.Equal(3, k.whole);
        Assert.Contains("unknown asset Nope", Assert.Single(result.Errors).Message);
    }

    [Fact]
    public void ObjectKeysSetNameTagLayerActiveAndTransform()
    {
        SceneManager.LoadSceneFromText("""
            objects:
              - name: Room
                position: [10, 0, 0]
                rotation: [0, 90, 0]
                scale: 2
                children:
                  - name: Lamp
                    tag: Player
                    layer: Interact
                    position: [0, 0, 1]
                  - name: Hidden
                    active: false
                    layer: 9
                    static: true
            """).ThrowIfErrors();
        var lamp = GameObject.Find("Room/Lamp")!;
        Assert.Equal("Player", lamp.tag);
        Assert.Equal(8, lamp.layer);
        // (0,0,1) local, scaled by 2, turned 90° about Y (clockwise from above): +Z goes to +X.
        Near(new Vector3(12, 0, 0), lamp.transform.position);
        // A single number for scale is applied to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), GameObject.Find("Room")!.transform.localScale);
        // GameObject.Find passes over inactive objects, so Hidden is reached through its parent's
        // transform, which does find inactive children.
        Assert.Null(GameObject.Find("Room/Hidden"));
        var hidden = GameObject.Find("Room")!.transform.Find("Hidden")!.gameObject;
        Assert.False(hidden.activeSelf);
        Assert.Equal(9, hidden.layer);
        Assert.True(hidden.isStatic);
    }

    [Fact]
    public void ComponentsListAllowsTheSameTypeTwiceAndPropertiesWithSetters()
    {
        // Components are written as a list here because a mapping cannot hold the same key twice.
        // A bare type name, as with SfButton, adds the component without setting any field.
        SceneManager.LoadSceneFromText("""
            objects:
              - name: A
                components:
                  - SfTarget: {hits: 1}
                  - SfTarget: {hits: 2, enabled: false}
                  - SfButton
            """).ThrowIfErrors();
        var targets = GameObject.Find("A")!.GetComponents<SfTarget>();
        // GetComponents returns the two in the order of the text, which lets the enabled checks
        // below tell them apart by index.
        Assert.Equal([1, 2], targets.Select(t => t.hits));
        Assert.True(targets[0].enabled);
        Assert.False(targets[1].enabled);
        Assert.NotNull(GameObject.Find("A")!.GetComponent<SfButton>());
    }
}
