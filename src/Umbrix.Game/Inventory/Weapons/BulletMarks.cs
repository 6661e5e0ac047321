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
                    splash.transform.SetParent(hit.collider.transform, true);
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
        // World scale kept: a wall stretched by its scale must not stretch the mark with it.
        mark.transform.SetParent(hit.collider.transform, true);
        Keep(mark);
    }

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
