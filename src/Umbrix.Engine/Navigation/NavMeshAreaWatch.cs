using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Sits on a level's collider that a scripted event moves or switches off (a wall that falls, water
/// that drains away from a doorway): when it has moved and then stood still for
/// <see cref="settle"/> seconds, the walkable area is baked again around where it was and where it
/// is now (<see cref="NavMesh.UpdateArea"/>), so the agents' paths follow the change. Only that
/// region is baked, so it does not stall the game. (It watches while its object is active: switch
/// the collider off rather than the object.)
/// </summary>
public sealed class NavMeshAreaWatch : Behaviour
{
    /// <summary>Seconds the collider must stand still after a move before the area is baked again
    /// (one bake at the end of a slide, not one a frame).</summary>
    public float settle = 0.2f;

    Collider? watched;
    bool wasThere;
    Bounds baked;
    Matrix4x4 lastPlace;
    bool lastThere;
    bool pending;
    float stillFor;

    /// <summary>How many times the area round it was baked again (tests, the debug overlay).</summary>
    public int Rebakes { get; private set; }

    protected internal override void Start()
    {
        watched = GetComponent<Collider>();
        (wasThere, baked) = Current();
        (lastThere, lastPlace) = (wasThere, transform.localToWorldMatrix);
    }

    (bool there, Bounds bounds) Current()
    {
        bool there = watched != null && watched.enabled;
        return (there, there ? watched!.bounds : default);
    }

    protected internal override void LateUpdate()
    {
        if (watched == null) return;
        var place = transform.localToWorldMatrix;
        bool there = watched.enabled;
        if (there != lastThere || place != lastPlace)
        {
            (lastThere, lastPlace) = (there, place);
            pending = true;
            stillFor = 0f;
            return;
        }
        if (!pending) return;
        stillFor += Time.deltaTime;
        if (stillFor < settle) return;
        pending = false;
        var (nowThere, now) = Current();
        if (!nowThere && !wasThere) return;
        var changed = wasThere ? baked : now;
        if (wasThere && nowThere) changed.Encapsulate(now);
        (wasThere, baked) = (nowThere, now);
        NavMesh.UpdateArea(changed);
        Rebakes++;
    }
}
