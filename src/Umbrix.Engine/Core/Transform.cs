/*
 * Stores each object's placement relative to its parent and derives world values from it on
 * demand. A setter changes local fields and calls MarkDirty, which walks down the subtree, raising
 * versions, telling watchers and flagging caches as stale; the next world read calls Refresh,
 * which climbs through the parent. World setters convert to local values through the parent and
 * then take the same path. SetParent also keeps the scene's root list in step, so an object is
 * listed either under a parent or among its scene's roots.
 */
using System.Collections;
using System.Numerics;

namespace Umbrix.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a parent/child hierarchy with ordered children. World values
/// are cached and recomputed on first read after a change of this transform or an ancestor.
/// Frame: X right, Y up, Z forward; row vectors, so world = local × parent's world.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentTransform;
    /// <summary>
    /// List order is sibling order. SetParent keeps this list and the child's parentTransform in
    /// agreement, so change them together.
    /// </summary>
    internal readonly List<Transform> children = [];

    /// <summary>
    /// Guards worldMatrix and worldRot. A clean transform has clean ancestors, because Refresh
    /// brings the parent up to date first and MarkDirty reaches every descendant.
    /// </summary>
    bool dirty = true;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRot = Quaternion.Identity;

    /// <summary>Bumped whenever this transform's world placement may have changed (its own or an ancestor's).</summary>
    internal int version;

    /// <summary>Copies of this placement kept elsewhere (physics bodies), told of every change.</summary>
    TransformWatcher? watchers;

    internal void Watch(TransformWatcher w)
    {
        // The list is linked through the watcher's own nextWatcher, so a watcher can be in one
        // list at a time and must be unwatched before it is added elsewhere.
        w.nextWatcher = watchers;
        watchers = w;
    }

    internal void Unwatch(TransformWatcher w)
    {
        if (watchers == w) { watchers = w.nextWatcher; w.nextWatcher = null; return; }
        for (var p = watchers; p != null; p = p.nextWatcher)
            if (p.nextWatcher == w) { p.nextWatcher = w.nextWatcher; w.nextWatcher = null; return; }
    }

    /// <summary>Set on every change; whoever cares clears it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalizing keeps rounding errors from building up over repeated products such as those
        // in Rotate.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRot);
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        // The world point is taken into the parent's frame: with an unrotated, unscaled parent at
        // x = 10, setting x = 12 stores a local x of 2.
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        // World rotation is parent * local, so local is the parent's inverse * world.
        set => localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            // Multiplies scales axis by axis and leaves rotation out, so under a turned, unevenly
            // scaled ancestor it can differ from what the matrix does.
            Vector3 s = localScl;
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted anew on every read, so keep the result in a local when converting many
            // points.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly so that one MarkDirty covers both changes; going through the
        // two setters would notify the subtree twice.
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        MarkDirty();
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated and keep their length, while TransformVector goes through the
    /// matrix and picks up scale: at scale 2, a unit direction stays 1 long but a unit vector
    /// becomes 2.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // ---- motion ----

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) position += TransformDirection(delta);
        else position += delta;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles (Z, then X, then Y), about the local axes by default.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        // In a quaternion product the right factor acts first, so q on the right turns about the
        // object's own axes and q on the left about the world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRot * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the pivot by q, then turns the object by the same q. A half turn
        // about Y around the origin takes (1, 0, 0) to (-1, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it was.
        if (d.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ----

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        Runtime.RefuseWhileDrawing("Giving a new parent to", name);
        // IsChildOf counts the transform itself, so this also refuses self-parenting. A cycle
        // would make the upward loops and MarkDirty run without end.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {name} under its own child {newParent.name}.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the links change, since these values are derived through the old
        // parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        bool wasRoot = parentTransform == null;
        parentTransform?.children.Remove(this);
        // Taken before relinking, so an object that loses its parent becomes a root of the scene
        // it was already in.
        var oldScene = owner.scene;
        if (wasRoot) oldScene.RemoveRoot(owner);
        parentTransform = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            owner.sceneRef = null;
        }
        else
        {
            owner.sceneRef = oldScene;
            oldScene.AddRoot(owner);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // Solves for the local scale that restores the old world scale: 6 under a parent of 3
            // becomes 2.
            localScl = new Vector3(SafeDiv(ws.X, parentScale.X), SafeDiv(ws.Y, parentScale.Y), SafeDiv(ws.Z, parentScale.Z));
            localPos = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            localRot = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
        }
        // Needed even when the local values are untouched, because the new parent alone changes
        // the world placement.
        MarkDirty();
        Runtime.RefreshActivation(owner);
    }

    /// <summary>
    /// A divisor near zero returns the value undivided, which keeps infinities out of localScl.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? owner.scene.RootIndex(owner);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) { owner.scene.MoveRoot(owner, index); return; }
        var list = parentTransform.children;
        list.Remove(this);
        // Clamped after the removal, so int.MaxValue means last, and moving A to 1 in [A, B, C]
        // gives [B, A, C].
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes an entry from this list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>A child by name, or by a path of names such as "Arms/Hand".</summary>
    public Transform? Find(string path)
    {
        // Each name is looked up among direct children only, and the first match is followed
        // without backtracking. Empty parts are skipped, so "" returns this transform.
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.owner.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.owner.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or reorder the children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- caching ----

    void MarkDirty()
    {
        hasChanged = true;
        version++;
        // Watchers are called before dirty is set, so a handler should note the change and read
        // the placement later.
        for (var w = watchers; w != null; w = w.nextWatcher) w.TransformChanged();
        // Descendants are visited even if this one is already stale, so that their versions and
        // watchers register every change.
        if (dirty) { MarkChildrenDirty(); return; }
        dirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // With row vectors the leftmost matrix acts first: scale, then rotate, then translate.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform == null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            // Reading the parent's matrix refreshes it in turn, so the climb stops at the nearest
            // clean ancestor.
            worldMatrix = local * parentTransform.localToWorldMatrix;
            // Built from rotations alone, so scale in the matrix never distorts it.
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        dirty = false;
    }
}
