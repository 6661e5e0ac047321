using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Lets the enemy open a shut door that stands on its way, as the player would with a use press:
/// a short look along its path towards the next corner finds the door's fixture, and an unlocked
/// door that swings by its clips is opened. Locked and jammed doors stay shut. A door it is not
/// walking through (a wardrobe it only stands before) is left alone.
/// </summary>
public class EnemyDoorOpener : MonoBehaviour
{
    /// <summary>How far ahead along its path a door is opened.</summary>
    public float reach = 2f;
    public LayerMask DoorMask;
    /// <summary>Seconds between looks.</summary>
    public float interval = 0.2f;

    ZombieBrain? brain;
    NavMeshAgent? agent;
    float nextLook;

    protected override void Awake()
    {
        brain = GetComponent<ZombieBrain>();
        agent = GetComponent<NavMeshAgent>();
    }

    protected override void Update()
    {
        if (agent == null || !agent.hasPath || agent.isStopped || brain != null && brain.IsDead) return;
        if (Time.time < nextLook) return;
        nextLook = Time.time + interval;

        Vector3 feet = transform.position - new Vector3(0f, agent.baseOffset, 0f);
        Vector3 ahead = agent.steeringTarget - feet;
        ahead.Y = 0f;
        float toCorner = ahead.Length();
        if (toCorner < 0.05f) return;
        ahead /= toCorner;
        float look = MathF.Min(reach, toCorner + 0.5f);
        if (!Physics.Raycast(transform.position, ahead, out var hit, look, DoorMask, QueryTriggerInteraction.Ignore)) return;
        var door = hit.collider != null ? hit.collider.GetComponent<DynamicObject>() : null;
        if (door == null || door.dynamicType != DynamicObject.dynamic.Door || door.interactType != DynamicObject.i_type.Animation) return;
        if (!door.isUnlocked || door.useType == DynamicObject.type.Jammed || door.isOpen) return;
        door.UseObject();
    }
}
