using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What one hit leaves, by the hit surface's tag: a mark stuck to the surface, or on flesh a splash
/// and "ApplyDamage" sent up from the hit collider. The weapon owns its marks: past
/// <see cref="Limit"/> the oldest is destroyed, so a long fight leaves no growing pile of objects.
/// </summary>
public sealed class BulletMarks
{
    public const string DamageMessage = "ApplyDamage";
    public const string AnchorName = "BulletMarkAnchor";

    readonly Queue<GameObject> spawned = new();
    m_bulletmarks[] entries = [];

    public int Limit { get; set; } = 40;
    public int Count => spawned.Count;

    public void SetEntries(m_bulletmarks[] list)
    {
        entries = list ?? [];
    }

    public void Place(in RaycastHit hit, int damage)
    {
        float s = Umbrix.Engine.Random.Range(0.5f, 1f);
        var rotation = Quaternion.FromToRotation(Vector3.UnitY, hit.normal);
        string tag = hit.collider.gameObject.tag;
        bool known = false;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e == null || e.Tag != tag) continue;
            known = true;
            if (e.isFlesh)
            {
                // The splash goes with the body it hit rather than hanging where the body was.
                if (e.BulletHole != null)
                {
                    var splash = EngineObject.Instantiate(e.BulletHole, hit.point, rotation);
                    splash.transform.SetParent(AnchorOn(hit.collider.transform), true);
                    Keep(splash);
                }
                hit.collider.gameObject.SendMessageUpwards(DamageMessage, damage);
            }
            else Stick(e.BulletHole, hit, rotation, s);
        }
        if (!known && entries.Length > 0) Stick(entries[0].BulletHole, hit, rotation, s);
    }

    void Stick(GameObject? template, in RaycastHit hit, Quaternion rotation, float s)
    {
        if (template == null) return;
        var mark = EngineObject.Instantiate(template, hit.point + hit.normal * 0.02f, rotation);
        mark.transform.localScale = new Vector3(s, s, s);
        mark.transform.SetParent(AnchorOn(hit.collider.transform), true);
        Keep(mark);
    }

    // Walls and floors are often a cube stretched by its scale; a mark turned against that stretch
    // would be smeared into a streak. Marks on such an object hang under one child of it that
    // undoes its scale, so they move with it (a door) and keep their shape.
    static Transform AnchorOn(Transform host)
    {
        var k = host.localScale;
        if (MathF.Abs(k.X - k.Y) < 1e-4f && MathF.Abs(k.Y - k.Z) < 1e-4f) return host;
        for (int i = 0; i < host.childCount; i++)
        {
            var c = host.GetChild(i);
            if (c.name == AnchorName) return c;
        }
        var anchor = new GameObject(AnchorName).transform;
        anchor.SetParent(host, false);
        anchor.localScale = new Vector3(1f / NonZero(k.X), 1f / NonZero(k.Y), 1f / NonZero(k.Z));
        return anchor;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1e-6f : v;

    void Keep(GameObject mark)
    {
        spawned.Enqueue(mark);
        while (spawned.Count > Limit)
        {
            var old = spawned.Dequeue();
            if (old != null) EngineObject.Destroy(old);
        }
    }

    /// <summary>The marks still in the scene (a mark on a destroyed object went with it).</summary>
    public int Alive()
    {
        int n = 0;
        foreach (var m in spawned) if (m != null) n++;
        return n;
    }
}
