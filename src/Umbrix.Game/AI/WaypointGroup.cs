using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The enemy's route: its child objects, in child order. Children added later join the end of the
/// list; when children are removed the list is taken again from the start.
/// </summary>
public class WaypointGroup : MonoBehaviour
{
    [NonSerialized] public List<Transform> waypoints = [];
    int taken;

    protected override void Awake() => Gather();

    protected override void Update() => Gather();

    void Gather()
    {
        int children = transform.childCount;
        if (children < waypoints.Count)
        {
            waypoints.Clear();
            taken = 0;
        }
        for (int i = taken; i < children; i++) waypoints.Add(transform.GetChild(i));
        taken = children;
    }
}
