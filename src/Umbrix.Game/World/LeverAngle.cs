using System.Globalization;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A lever's body: keeps clear of the objects listed in <see cref="IgnoreColliders"/> and stays
/// still (kinematic) exactly while <see cref="hold"/> is set.
/// </summary>
public sealed class LeverAngle : MonoBehaviour
{
    public List<GameObject> IgnoreColliders = [];
    public bool DebugEulerAngle;
    /// <summary>Level data.</summary>
    public float angleStop;
    /// <summary>Level data.</summary>
    public GameObject? SwitcherInteract;
    public bool hold;

    Rigidbody? body;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        var mine = GetComponent<Collider>();
        for (int i = 0; i < IgnoreColliders.Count; i++)
        {
            var other = IgnoreColliders[i] ? IgnoreColliders[i].GetComponent<Collider>() : null;
            if (mine != null && other != null) Physics.IgnoreCollision(mine, other);
        }
    }

    protected override void Update()
    {
        if (DebugEulerAngle) Debug.Log(transform.eulerAngles.X.ToString(CultureInfo.CurrentCulture));
        if (body != null) body.isKinematic = hold;
    }
}
