using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A piece of building drawn as a grid of characters (see <see cref="FloorPlanAlphabet"/>): on
/// Awake it becomes merged floor, wall, ceiling and stair meshes, one per material, and a static
/// box collider for each merged box, under a child named "Geometry". The navigation bake reads
/// those colliders like any other level geometry. The object's position is the plan's south-west
/// corner at floor height; several plans in a scene each stand where their object is.
/// Values a file gives are checked as they are set, so a plan that is built is always whole.
/// </summary>
public sealed class FloorPlan : MonoBehaviour
{
    [SerializeField] string[] m_plan = [];
    [SerializeField] float m_cellSize = 1f;
    [SerializeField] float m_wallHeight = 3f;
    [SerializeField] float m_wallThickness;
    [SerializeField] float m_partitionThickness;
    [SerializeField] float m_floorThickness = 0.5f;
    [SerializeField] float m_ceilingThickness = 0.5f;
    [SerializeField] float m_doorHeight = 2.3f;
    [SerializeField] float m_sillHeight = 0.9f;
    [SerializeField] float m_windowTop = 2.1f;
    [SerializeField] float m_stairsRise = 3f;
    [SerializeField] float m_stepHeight = 0.25f;
    [SerializeField] Dictionary<string, Material?> m_materials = [];
    [SerializeField] Dictionary<string, string> m_tags = [];

    FloorPlanCell[,] cells = new FloorPlanCell[0, 0];

    /// <summary>The rows, north first; every row as long as the first.</summary>
    public string[] plan
    {
        get => m_plan;
        set
        {
            cells = Parse(value ?? []);
            m_plan = value ?? [];
        }
    }

    public float cellSize { get => m_cellSize; set => m_cellSize = Positive(value, nameof(cellSize)); }
    public float wallHeight { get => m_wallHeight; set => m_wallHeight = Positive(value, nameof(wallHeight)); }
    /// <summary>How thick outer walls are (those beside void or the plan's edge); 0 fills the cell.</summary>
    public float wallThickness { get => m_wallThickness; set => m_wallThickness = NotNegative(value, nameof(wallThickness)); }
    /// <summary>How thick the walls between two inside cells are; 0 takes <see cref="wallThickness"/>.</summary>
    public float partitionThickness { get => m_partitionThickness; set => m_partitionThickness = NotNegative(value, nameof(partitionThickness)); }
    /// <summary>The slab under the floor; 0 leaves it out (a plan of stairs standing on another floor).</summary>
    public float floorThickness { get => m_floorThickness; set => m_floorThickness = NotNegative(value, nameof(floorThickness)); }
    /// <summary>The slab over the rooms at wall height; 0 leaves the plan open to the sky.</summary>
    public float ceilingThickness { get => m_ceilingThickness; set => m_ceilingThickness = NotNegative(value, nameof(ceilingThickness)); }
    public float doorHeight { get => m_doorHeight; set => m_doorHeight = NotNegative(value, nameof(doorHeight)); }
    public float sillHeight { get => m_sillHeight; set => m_sillHeight = NotNegative(value, nameof(sillHeight)); }
    public float windowTop { get => m_windowTop; set => m_windowTop = NotNegative(value, nameof(windowTop)); }
    /// <summary>How high one flight of stairs climbs.</summary>
    public float stairsRise { get => m_stairsRise; set => m_stairsRise = Positive(value, nameof(stairsRise)); }
    public float stepHeight { get => m_stepHeight; set => m_stepHeight = Positive(value, nameof(stepHeight)); }

    /// <summary>
    /// The material of each character ("#": the walls, ".": the floors, "D" door lintels, "W"
    /// window walls, "^" etc. the steps) and of "ceiling". A door or window without its own takes
    /// the wall's, steps take the floor's, the ceiling takes the wall's.
    /// </summary>
    public Dictionary<string, Material?> materials
    {
        get => m_materials;
        set
        {
            var map = value ?? [];
            int i = 0;
            foreach (var key in map.Keys) CheckKey(key, i++);
            m_materials = map;
        }
    }

    /// <summary>
    /// The tag of the colliders of each character, like <see cref="materials"/> (and with the same
    /// fallbacks), so what walks on them hears its ground: <c>{"&lt;": Metal}</c> for iron stairs in
    /// a concrete cellar. Parts without one carry the plan object's own tag.
    /// </summary>
    public Dictionary<string, string> tags
    {
        get => m_tags;
        set
        {
            var map = value ?? [];
            int i = 0;
            foreach (var (key, tag) in map)
            {
                CheckKey(key, i);
                if (!Tags.IsDefined(tag)) throw new FieldValueException($"{Quote(key)}: {Quote(tag ?? "")} is not a tag of the project settings", i);
                i++;
            }
            m_tags = map;
        }
    }

    static void CheckKey(string key, int index)
    {
        if (key != FloorPlanLayout.CeilingKey && (key.Length != 1 || !FloorPlanAlphabet.TryParse(key[0], out var cell) || cell == FloorPlanCell.Void))
            throw new FieldValueException($"{Quote(key)} is not a character of the plan nor \"ceiling\" (the characters: {FloorPlanAlphabet.All})", index);
    }

    public int width => cells.GetLength(1);
    public int depth => cells.GetLength(0);

    /// <summary>What the cell at (column, row) is; row 0 is the north side.</summary>
    public FloorPlanCell this[int column, int row] => cells[row, column];

    /// <summary>The child that holds what the plan built (null before it is built).</summary>
    public GameObject? geometry { get; private set; }

    static float Positive(float v, string what)
        => float.IsFinite(v) && v > 0f ? v : throw new FieldValueException($"{what} must be a finite number above 0, not {v}");

    static float NotNegative(float v, string what)
        => float.IsFinite(v) && v >= 0f ? v : throw new FieldValueException($"{what} must be a finite number of 0 or more, not {v}");

    static string Quote(string s) => "\"" + s + "\"";

    /// <summary>Reads the rows into cells; a ragged row or a character that is not in the alphabet is refused with its place.</summary>
    static FloorPlanCell[,] Parse(string[] rows)
    {
        if (rows.Length == 0) return new FloorPlanCell[0, 0];
        int w = (rows[0] ?? "").Length;
        var result = new FloorPlanCell[rows.Length, w];
        for (int r = 0; r < rows.Length; r++)
        {
            string row = rows[r] ?? "";
            if (row.Length != w)
                throw new FieldValueException($"row {r + 1} is {row.Length} characters long, the first row {w}: every row of a plan is as long as the first", r, System.Math.Min(row.Length, w));
            for (int c = 0; c < w; c++)
            {
                if (!FloorPlanAlphabet.TryParse(row[c], out var cell))
                    throw new FieldValueException($"unknown character '{row[c]}' in row {r + 1}, column {c + 1} (the characters: {FloorPlanAlphabet.All})", r, c);
                result[r, c] = cell;
            }
        }
        return result;
    }

    protected internal override void Awake() => Build();
    // Lamps standing in the plan's rooms are bound to them (their light stops at the walls).
    protected internal override void OnEnable() => LightRooms.Add(this);
    protected internal override void OnDisable() => LightRooms.Remove(this);

    /// <summary>Builds (or builds again, after a change in code) the plan's meshes and colliders.</summary>
    public void Build()
    {
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.GetComponent<FloorPlanGeometry>() != null) DestroyImmediate(child);
        }
        geometry = null;
        // The cells are read again from the rows: a copy made by Instantiate carries only the rows.
        try { cells = Parse(m_plan); }
        catch (FieldValueException e)
        {
            Debug.LogError($"{name}: the floor plan is not built: {e.Message}");
            cells = new FloorPlanCell[0, 0];
        }
        if (cells.Length == 0) return;

        float s = m_cellSize;
        float wall = m_wallThickness <= 0f ? s : MathF.Min(m_wallThickness, s);
        float partition = m_partitionThickness <= 0f ? wall : MathF.Min(m_partitionThickness, s);
        float door = MathF.Min(m_doorHeight, m_wallHeight);
        float top = System.Math.Clamp(m_windowTop, 0f, m_wallHeight);
        float sill = System.Math.Clamp(m_sillHeight, 0f, top);
        var measures = new FloorPlanMeasures(s, m_wallHeight, wall, partition, m_floorThickness, m_ceilingThickness,
            door, sill, top, m_stairsRise, m_stepHeight);
        var boxes = FloorPlanLayout.Boxes(cells, m_plan, measures);

        var root = new GameObject("Geometry") { layer = gameObject.layer, isStatic = true };
        root.transform.SetParent(transform, false);
        root.AddComponent<FloorPlanGeometry>();
        geometry = root;

        // One mesh for each material, then one collider object for each merged box.
        var byMaterial = new Dictionary<Material, MeshBuilder>();
        foreach (var box in boxes)
        {
            var material = MaterialFor(box.MaterialKey);
            if (!byMaterial.TryGetValue(material, out var builder)) byMaterial[material] = builder = new MeshBuilder();
            AddBox(builder, box.Min, box.Max);
        }
        foreach (var (material, builder) in byMaterial)
        {
            var part = new GameObject(material.name.Length > 0 ? material.name : "Mesh") { layer = gameObject.layer, isStatic = true };
            part.transform.SetParent(root.transform, false);
            part.AddComponent<MeshFilter>().sharedMesh = builder.ToMesh(name + " " + material.name);
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        foreach (var box in boxes)
        {
            // Every collider carries its part's tag, or the plan's, so what walks on it knows its ground (footsteps).
            var part = new GameObject(box.Part.ToString()) { layer = gameObject.layer, isStatic = true, tag = TagFor(box.MaterialKey) };
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = box.Center;
            part.AddComponent<BoxCollider>().size = box.Size;
        }
    }

    /// <summary>What a part without its own material or tag takes: doors, windows and the ceiling the wall's, steps the floor's.</summary>
    static string Fallback(string key) => key switch
    {
        "." or "#" => "",
        "D" or "W" or FloorPlanLayout.CeilingKey => "#",
        _ => ".",   // the steps
    };

    string TagFor(string key)
    {
        if (m_tags.TryGetValue(key, out var t)) return t;
        string fallback = Fallback(key);
        return fallback.Length > 0 && m_tags.TryGetValue(fallback, out t) ? t : gameObject.tag;
    }

    Material MaterialFor(string key)
    {
        if (m_materials.TryGetValue(key, out var m) && m != null) return m;
        string fallback = Fallback(key);
        if (fallback.Length > 0 && m_materials.TryGetValue(fallback, out m) && m != null) return m;
        return Assets.Get<Material>("Default") ?? new Material(Shader.Find("Standard")) { name = "Default" };
    }

    /// <summary>The six faces of a box, each facing out.</summary>
    static void AddBox(MeshBuilder b, Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        Face(b, c, Vector3.UnitX, h.X, Vector3.UnitY, h.Y, Vector3.UnitZ, h.Z);
        Face(b, c, -Vector3.UnitX, h.X, Vector3.UnitY, h.Y, Vector3.UnitZ, h.Z);
        Face(b, c, Vector3.UnitZ, h.Z, Vector3.UnitY, h.Y, Vector3.UnitX, h.X);
        Face(b, c, -Vector3.UnitZ, h.Z, Vector3.UnitY, h.Y, Vector3.UnitX, h.X);
        Face(b, c, Vector3.UnitY, h.Y, Vector3.UnitZ, h.Z, Vector3.UnitX, h.X);
        Face(b, c, -Vector3.UnitY, h.Y, Vector3.UnitZ, h.Z, Vector3.UnitX, h.X);
    }

    /// <summary>The face whose outward normal is <paramref name="n"/>, <paramref name="dist"/> from the centre.</summary>
    static void Face(MeshBuilder b, Vector3 centre, Vector3 n, float dist, Vector3 up, float upHalf, Vector3 across, float acrossHalf)
    {
        // Seen from the front the viewer looks along -n; their right is up × forward.
        var right = Vector3.Cross(up, -n);
        float rightHalf = acrossHalf;
        var f = centre + n * dist;
        var a = f - right * rightHalf - up * upHalf;
        var bb = f + right * rightHalf - up * upHalf;
        var cc = f + right * rightHalf + up * upHalf;
        var d = f - right * rightHalf + up * upHalf;
        float u = rightHalf, v = upHalf;   // texture coordinates in metres over 2, as the level materials repeat
        b.Quad(a, bb, cc, d, new Vector2(0, 0), new Vector2(u, 0), new Vector2(u, v), new Vector2(0, v));
    }
}

/// <summary>Marks the child a <see cref="FloorPlan"/> built, so building again replaces it (and a copy builds its own).</summary>
public sealed class FloorPlanGeometry : Component { }
