/*
 * Turns a parsed scene into game objects and a queue of field bindings, then works through that
 * queue. BeginScene picks out the list of root nodes, and BuildNextRoot sends one node at a time
 * through BuildObject, which makes a plain object or hands a placement to BuildPrefabInstance.
 * Both meet in ApplyObject and ApplyComponents, which set object values at once, add components
 * and queue their fields for BindNext. Call BeginScene first, build the roots until RootsDone,
 * then bind until BindDone. Faults in the file are added to the shared Errors list and the build
 * carries on with what is left.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Umbrix.Engine;

/// <summary>
/// Builds the objects of one scene file (with its prefabs) and then binds their fields. Objects
/// are made first, all of them, so that references by path find their targets; every root stays
/// switched off (and outside any scene) until <see cref="SceneManager"/> activates the scene, so
/// no Awake runs before every field is bound. The work comes in steps (one root object, one
/// component's fields) so an asynchronous load can spread it over frames.
/// Callers hold <see cref="Runtime.Suspend"/> around each step.
/// </summary>
internal sealed class SceneBuild
{
    /// <summary>
    /// Context holds the path scope and error sink in force where the fields were written, so a
    /// prefab's fields still resolve and report against the prefab's own file when they are bound
    /// much later.
    /// </summary>
    readonly record struct BindJob(object Target, YamlMappingNode Fields, BindContext Context);

    /// <summary>
    /// Read only for the wording of the unknown-key message. The switch in ApplyObject decides what
    /// is accepted, so a new key has to be added in both places.
    /// </summary>
    static readonly HashSet<string> objectKeys = ["name", "tag", "layer", "active", "static", "position", "rotation", "scale", "components", "children"];

    readonly string contentRoot;
    /// <summary>
    /// Filled in the order entries are applied: a prefab's own fields come before those of its
    /// placement, and these before its overrides, so the later value wins when they are bound in
    /// turn.
    /// </summary>
    readonly List<BindJob> jobs = [];
    int nextJob;
    /// <summary>
    /// A null value is a real entry: the template is still being built, or it could not be built.
    /// Either way Template returns the null without trying again.
    /// </summary>
    readonly Dictionary<string, GameObject?> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Files of the prefabs being expanded at this moment, outermost first; BuildPrefabInstance
    /// uses it to detect a prefab that contains itself.
    /// </summary>
    readonly List<string> prefabStack = [];
    /// <summary>
    /// Keeps a prefab placed ten times from listing its parse errors ten times.
    /// </summary>
    readonly HashSet<string> reportedFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects at any depth, a parent before its children; DestroyAll depends on that order.
    /// </summary>
    readonly List<GameObject> everything = [];

    /// <summary>
    /// Stays empty for a scene without objects, which makes RootsDone true from the start.
    /// </summary>
    IList<YamlNode> rootNodes = [];
    int nextRoot;
    /// <summary>
    /// Shared by the scene's roots, so a field under one root can refer to an object under another.
    /// </summary>
    readonly PathScope sceneScope = new();
    ErrorSink? sceneErrors;

    /// <summary>
    /// This is the caller's own list, not a copy: a load passes its result's list and sees faults
    /// as they are added.
    /// </summary>
    public List<SceneError> Errors { get; }
    public bool DryRun { get; }
    /// <summary>The scene's root objects as built, each switched off; <see cref="RootActive"/> says what the file wants.</summary>
    public List<GameObject> Roots { get; } = [];
    /// <summary>
    /// Runs parallel to Roots: entry i is the active flag that activation gives back to root i.
    /// </summary>
    public List<bool> RootActive { get; } = [];

    public int TotalRoots => rootNodes.Count;
    /// <summary>
    /// Counts nodes consumed, including those that gave no object, so it can be higher than
    /// Roots.Count.
    /// </summary>
    public int BuiltRoots => nextRoot;
    public bool RootsDone => nextRoot >= rootNodes.Count;
    /// <summary>
    /// Grows while objects are being built, so as a total it means little before RootsDone.
    /// </summary>
    public int TotalJobs => jobs.Count;
    public int BoundJobs => nextJob;
    public bool BindDone => nextJob >= jobs.Count;

    public SceneBuild(string contentRoot, List<SceneError> errors, bool dryRun)
    {
        this.contentRoot = contentRoot;
        Errors = errors;
        DryRun = dryRun;
    }

    // ---- the scene file ----

    /// <summary>Checks the file's shape; false (with an error) when it is not a scene at all.</summary>
    public bool BeginScene(YamlNode? root, string file)
    {
        sceneErrors = new ErrorSink(file, Errors);
        switch (root)
        {
            case null:
                // A null root can also follow a failed read or parse. That has already left an
                // error for this file, and calling the file empty as well would mislead.
                if (!HasErrorsFor(file)) sceneErrors.Add(0, 0, "the scene file is empty (write objects: [] for an empty scene)");
                return false;
            // A bare list at the top level is accepted as if it stood under objects.
            case YamlSequenceNode seq:
                rootNodes = seq.Children;
                return true;
            case YamlMappingNode map:
                YamlNode? objects = null;
                foreach (var kv in map.Children)
                {
                    string key = YamlText.KeyText(kv.Key);
                    if (key == "objects") objects = kv.Value;
                    else sceneErrors.Add(kv.Key, $"unknown key {key} in a scene (expected objects)");
                }
                if (objects is YamlSequenceNode list) { rootNodes = list.Children; return true; }
                // A key with nothing after it is a valid empty scene: rootNodes keeps its empty
                // default.
                if (objects != null && YamlText.IsNull(objects)) return true;
                sceneErrors.Add(objects ?? root, "a scene needs objects: followed by a list of objects");
                return false;
            default:
                sceneErrors.Add(root, "a scene file holds objects: followed by a list of objects");
                return false;
        }
    }

    /// <summary>
    /// Compares the file because the list may also hold faults of other files.
    /// </summary>
    bool HasErrorsFor(string file)
    {
        foreach (var e in Errors) if (e.File == file) return true;
        return false;
    }

    /// <summary>Builds the next root object of the scene with its subtree; false when none is left.</summary>
    public bool BuildNextRoot()
    {
        if (nextRoot >= rootNodes.Count) return false;
        // The index moves on before the build, so a node that fails or throws is not tried again
        // by the next call.
        var node = rootNodes[nextRoot++];
        var go = BuildObject(node, null, sceneScope, "", sceneErrors!);
        if (go != null)
        {
            Roots.Add(go);
            // Must be read before Park clears the flag, or the file's wish would be lost.
            RootActive.Add(go.activeSelfFlag);
            Park(go);
        }
        // True means that a node was consumed, even if it was faulty and added nothing to Roots.
        return true;
    }

    /// <summary>Switches a root off until activation (its subtree's cached activity follows).</summary>
    static void Park(GameObject root)
    {
        root.activeSelfFlag = false;
        Runtime.RefreshActivation(root);
    }

    public void BuildAllRoots()
    {
        while (BuildNextRoot()) { }
    }

    /// <summary>Binds the fields of the next component; false when all are bound.</summary>
    public bool BindNext()
    {
        if (nextJob >= jobs.Count) return false;
        // Advanced before binding, so a component whose binding throws is reported once and passed
        // over, and the rest still get their fields.
        var job = jobs[nextJob++];
        try
        {
            FieldBinder.BindFields(job.Target, job.Fields, job.Context);
        }
        catch (Exception e)
        {
            job.Context.Errors.Add(job.Fields, $"binding {job.Target.GetType().Name} failed: {e.Message}");
        }
        return true;
    }

    public void BindAll()
    {
        // BindNext checks the count afresh on every call, so jobs queued by a template built
        // during binding are bound in this same loop.
        while (BindNext()) { }
    }

    /// <summary>Destroys everything built (for a dry run or an abandoned load); nothing was woken, so nothing is called.</summary>
    public void DestroyAll()
    {
        // Going backwards looks at children while their root still exists. Objects with a parent
        // are skipped here and left to the destruction of their root.
        for (int i = everything.Count - 1; i >= 0; i--)
            if (everything[i].transform.parent == null) Runtime.DestroyNow(everything[i]);
        foreach (var t in templates.Values) if (t != null) Runtime.DestroyNow(t);
        everything.Clear();
        Roots.Clear();
    }

    // ---- prefab files on their own (validation) ----

    /// <summary>Builds a prefab as if placed with no overrides, for checking it.</summary>
    public GameObject? BuildPrefabAlone(string name, ErrorSink errors)
    {
        // A made-up placement sends the prefab down the same path as one in a scene, so the same
        // checks apply. Its component fields are only queued; the caller must still bind them.
        var map = new YamlMappingNode { { "prefab", name } };
        var go = BuildObject(map, null, new PathScope(), "", errors);
        if (go != null) Park(go);
        return go;
    }

    /// <summary>A prefab as a never-woken template object outside the scene (for <c>{prefab: name}</c> fields).</summary>
    public GameObject? Template(string name, YamlNode? at, ErrorSink errors)
    {
        if (templates.TryGetValue(name, out var cached)) return cached;
        templates[name] = null; // a prefab that refers to itself gets null, not a loop
        var placement = new YamlMappingNode { { "prefab", name } };
        // The node passed on supplies the prefab's name as well as the error position, so a given
        // node has to be the scalar with the name. The fresh scope keeps the template's paths out
        // of the scene's.
        var go = BuildPrefabInstance(placement, at ?? placement.Children.First().Value, null, new PathScope(), "", errors);
        templates[name] = go;
        return go;
    }

    // ---- objects ----

    GameObject? BuildObject(YamlNode node, Transform? parent, PathScope scope, string parentPath, ErrorSink errors)
    {
        if (node is not YamlMappingNode map)
        {
            errors.Add(node, $"an object must be a mapping (name, components, children…), not {YamlText.KindName(node)}");
            return null;
        }
        // The key alone makes this a placement; name, position and the rest then act as changes to
        // the prefab's root.
        var prefabNode = YamlText.Get(map, "prefab");
        if (prefabNode != null) return BuildPrefabInstance(map, prefabNode, parent, scope, parentPath, errors);

        // A missing or invalid name does not stop the build: the object and the paths below it use
        // the default.
        string name = NameOf(map, errors) ?? "GameObject";
        var go = new GameObject(name, (Scene?)null);
        everything.Add(go);
        if (parent != null) go.transform.SetParent(parent, false);
        string path = Join(parentPath, name);
        // Registered before ApplyObject, which builds the children, so parents enter the scope
        // ahead of them.
        scope.Register(path, go);
        ApplyObject(go, map, scope, path, errors, reuseComponents: false, skipKeys: null);
        return go;
    }

    /// <summary>
    /// Join("", "Ship") gives "Ship" and Join("Ship", "Gun") gives "Ship/Gun".
    /// </summary>
    static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    /// <summary>
    /// Null stands for both no name and a rejected one, and the caller chooses what follows: a new
    /// object takes a default, a placement or override keeps the name it has. A slash is refused
    /// because it separates the parts of a path.
    /// </summary>
    static string? NameOf(YamlMappingNode map, ErrorSink errors)
    {
        var n = YamlText.Get(map, "name");
        if (n == null) return null;
        string? s = YamlText.Scalar(n);
        if (s == null || s.Length == 0 || s.Contains('/'))
        {
            errors.Add(n, "an object's name is a non-empty text without '/'");
            return null;
        }
        return s;
    }

    /// <summary>
    /// Skipped when a placement's keys are applied, since BuildPrefabInstance handles them itself;
    /// anywhere else they get an error of their own.
    /// </summary>
    static readonly HashSet<string> placementOnly = ["prefab", "overrides"];

    /// <summary>
    /// Applies three layers in order: the prefab's root as its file describes it, the placement's
    /// own keys, then the overrides by path. Returns null, placing nothing, when the prefab is
    /// unnamed, unknown, unparsed or inside itself.
    /// </summary>
    GameObject? BuildPrefabInstance(YamlMappingNode map, YamlNode prefabNode, Transform? parent, PathScope outer, string parentPath, ErrorSink errors)
    {
        string? prefabName = YamlText.Scalar(prefabNode);
        if (string.IsNullOrEmpty(prefabName))
        {
            errors.Add(prefabNode, "prefab: needs the prefab's name");
            return null;
        }
        var source = Prefabs.Find(contentRoot, prefabName);
        if (source == null)
        {
            errors.Add(prefabNode, $"unknown prefab {prefabName}");
            return null;
        }
        if (reportedFiles.Add(source.File)) Errors.AddRange(source.ParseErrors);
        if (source.Root == null) return null;
        // If A places B and B places A, the stack is A, B when A comes up again, and the message
        // reads A > B > A.
        if (prefabStack.Contains(source.File))
        {
            errors.Add(prefabNode, $"prefab {prefabName} contains itself ({string.Join(" > ", prefabStack)} > {source.File})");
            return null;
        }

        prefabStack.Add(source.File);
        GameObject? go;
        try
        {
            // Inside the prefab, paths start at its own root and faults name its own file. The
            // root may itself be a placement of another prefab.
            go = BuildObject(source.Root, parent, new PathScope(), "", errors.For(source.File));
        }
        finally
        {
            // Popped even on an exception; a file left behind would make a later placement of it
            // look recursive.
            prefabStack.RemoveAt(prefabStack.Count - 1);
        }
        if (go == null) return null;

        // The placement's own keys override the prefab's root; "overrides" reach into it by path.
        string? rename = NameOf(map, errors);
        // Done before the path is formed, so the outer scope knows the object by its final name.
        if (rename != null) go.name = rename;
        string path = Join(parentPath, go.name);
        outer.Register(path, go);
        // With reuse on, a listed component changes the one the prefab already has, and fields not
        // mentioned keep the prefab's values.
        ApplyObject(go, map, outer, path, errors, reuseComponents: true, skipKeys: placementOnly);

        var overrides = YamlText.Get(map, "overrides");
        if (overrides is YamlMappingNode om)
        {
            foreach (var kv in om.Children)
            {
                string rel = YamlText.KeyText(kv.Key).Trim('/');
                // Looks in the tree as it stands now: once an override has renamed Body to Hull, a
                // later key must say Hull/Gun.
                var target = rel is "" or "." ? go : go.transform.Find(rel)?.gameObject;
                if (target == null)
                {
                    errors.Add(kv.Key, $"override path {rel} resolves to nothing in prefab {prefabName}");
                    continue;
                }
                if (kv.Value is not YamlMappingNode tm)
                {
                    errors.Add(kv.Value, $"an override is a mapping of object keys (name, active, position, components…), not {YamlText.KindName(kv.Value)}");
                    continue;
                }
                var rn = NameOf(tm, errors);
                if (rn != null) target.name = rn;
                // Uses the outer scope and sink because the override is written in the placing
                // file, so its references and faults belong there.
                ApplyObject(target, tm, outer, Join(path, RelativePath(go, target)), errors, reuseComponents: true, skipKeys: null);
            }
        }
        else if (overrides != null && !YamlText.IsNull(overrides))
        {
            errors.Add(overrides, "overrides: is a mapping from a path inside the prefab to the values it changes");
        }
        // Left until last so that renames and children added by the placement or its overrides are
        // already in the tree.
        outer.RegisterTree(path, go);
        return go;
    }

    /// <summary>
    /// Climbs from the target, collecting names, then reverses them: Gun under Body under the root
    /// is collected as Gun, Body and returned as "Body/Gun".
    /// </summary>
    static string RelativePath(GameObject root, GameObject target)
    {
        var parts = new List<string>();
        for (var t = target.transform; t != null && t != root.transform; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Applies the keys in file order. A bad value is reported and leaves that property as it was,
    /// while the other keys still apply.
    /// </summary>
    void ApplyObject(GameObject go, YamlMappingNode map, PathScope scope, string path, ErrorSink errors, bool reuseComponents, HashSet<string>? skipKeys)
    {
        var ctx = new BindContext(errors, scope, go, this);
        foreach (var kv in map.Children)
        {
            string key = YamlText.KeyText(kv.Key);
            // The callers have already dealt with the name, which they need for the path before
            // coming here.
            if (key == "name" || (skipKeys?.Contains(key) ?? false)) continue;
            var v = kv.Value;
            switch (key)
            {
                case "tag":
                {
                    string? tag = YamlText.Scalar(v);
                    if (tag == null || !Tags.IsDefined(tag)) errors.Add(v, $"unknown tag {tag ?? YamlText.KindName(v)} (tags come from the project settings)");
                    else go.tag = tag;
                    break;
                }
                case "layer":
                {
                    string? s = YamlText.Scalar(v);
                    // Negative values only choose the message: "7" gives 7, "32" gives -2 for out
                    // of range, and a value that is not a scalar gives -1. Text that is no integer
                    // is looked up as a layer name.
                    int layer = s == null ? -1
                        : int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? (n is >= 0 and < 32 ? n : -2)
                        : Layers.NameToLayer(s);
                    if (layer >= 0) go.layer = layer;
                    else errors.Add(v, layer == -2 ? $"layer {s} is out of range (0 to 31)" : $"unknown layer {s ?? YamlText.KindName(v)}");
                    break;
                }
                case "active":
                    if (FieldBinder.TryConvert(v, typeof(bool), null, ctx, "active", out var a))
                    {
                        go.activeSelfFlag = (bool)a!;
                        Runtime.RefreshActivation(go);
                    }
                    break;
                case "static":
                    if (FieldBinder.TryConvert(v, typeof(bool), null, ctx, "static", out var st)) go.isStatic = (bool)st!;
                    break;
                case "position":
                    if (FieldBinder.TryConvert(v, typeof(Vector3), null, ctx, "position", out var p)) go.transform.localPosition = (Vector3)p!;
                    break;
                case "rotation":
                    if (FieldBinder.TryConvert(v, typeof(Quaternion), null, ctx, "rotation", out var r)) go.transform.localRotation = (Quaternion)r!;
                    break;
                case "scale":
                    // A single number scales evenly, so scale: 2 becomes (2, 2, 2). The parse here
                    // only picks the branch; a number that TryFiniteNumber then rejects leaves the
                    // scale unchanged.
                    if (v is YamlScalarNode ss && FieldBinder.TryParseDouble(ss.Value ?? "", out _))
                    {
                        if (FieldBinder.TryFiniteNumber(v, intoFloat: true, ctx, "scale", out double uniform))
                            go.transform.localScale = new Vector3((float)uniform);
                    }
                    else if (FieldBinder.TryConvert(v, typeof(Vector3), null, ctx, "scale", out var sc)) go.transform.localScale = (Vector3)sc!;
                    break;
                case "components":
                    ApplyComponents(go, v, ctx, reuseComponents);
                    break;
                case "children":
                    // Children are built at once, depth first. On a placement or override they are
                    // added to those the prefab already has.
                    if (v is YamlSequenceNode kids)
                        foreach (var child in kids.Children) BuildObject(child, go.transform, scope, path, errors);
                    else if (!YamlText.IsNull(v))
                        errors.Add(v, "children: is a list of objects");
                    break;
                default:
                    errors.Add(kv.Key, placementOnly.Contains(key)
                        ? $"{key}: belongs on a prefab placement"
                        : $"unknown key {key} on an object (expected {string.Join(", ", objectKeys)}, or prefab and overrides)");
                    break;
            }
        }
    }

    /// <summary>
    /// Brings both ways of writing components into one list of entries, then finds or adds each
    /// component now and queues its fields for later, when the objects they may refer to exist.
    /// </summary>
    void ApplyComponents(GameObject go, YamlNode node, BindContext ctx, bool reuse)
    {
        var entries = new List<KeyValuePair<YamlNode, YamlNode>>();
        if (node is YamlMappingNode map) entries.AddRange(map.Children);
        else if (node is YamlSequenceNode seq)
        {
            // A list of one-entry mappings allows the same type twice: - AudioSource: {...}
            foreach (var item in seq.Children)
            {
                if (item is YamlMappingNode one && one.Children.Count == 1) entries.Add(one.Children.First());
                else if (item is YamlScalarNode bare) entries.Add(new(bare, new YamlScalarNode("") { Style = YamlDotNet.Core.ScalarStyle.Plain }));
                else ctx.Errors.Add(item, "each entry of a components list is one Type: {fields}");
            }
        }
        else if (!YamlText.IsNull(node))
        {
            ctx.Errors.Add(node, "components: is a mapping of Type: {fields}");
            return;
        }

        // Counts entries per type so that the nth entry meets the nth existing component. With two
        // AudioSource on the prefab and three listed on the placement, two are reused and the
        // third is added.
        var seen = new Dictionary<Type, int>();
        foreach (var (keyNode, fields) in entries)
        {
            string typeName = YamlText.KeyText(keyNode);
            if (!ComponentTypes.TryFind(typeName, out var type, out var error))
            {
                ctx.Errors.Add(keyNode, error);
                continue;
            }
            Component? c;
            // The object already has its transform, so it is used even when reuse is off.
            if (type == typeof(Transform)) c = go.transform;
            else
            {
                int occurrence = seen.GetValueOrDefault(type);
                seen[type] = occurrence + 1;
                c = reuse ? Nth(go, type, occurrence) : null;
                if (c == null)
                {
                    try { c = go.AddComponent(type); }
                    catch (Exception e)
                    {
                        // Reflection wraps what a constructor throws, so the inner message is the
                        // one that tells the cause.
                        ctx.Errors.Add(keyNode, $"cannot add {typeName}: {(e is System.Reflection.TargetInvocationException t ? t.InnerException?.Message : e.Message)}");
                        continue;
                    }
                }
            }
            if (fields is YamlMappingNode fm)
            {
                // An empty mapping still adds the component; there is just nothing to bind.
                if (fm.Children.Count > 0) jobs.Add(new BindJob(c, fm, ctx));
            }
            else if (!YamlText.IsNull(fields))
            {
                ctx.Errors.Add(fields, $"the fields of {typeName} are a mapping of name: value");
            }
        }
    }

    /// <summary>
    /// Matches the exact type, so a subclass does not count. The countdown moves only on a match:
    /// in A, B, A with n = 1 the third entry is returned, and null when there are too few.
    /// </summary>
    static Component? Nth(GameObject go, Type type, int n)
    {
        var list = go.AllComponents;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetType() == type && !list[i].isDestroyed && n-- == 0) return list[i];
        return null;
    }
}
