using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The enemy's health. Hits from the player's weapon arrive as the message "ApplyDamage"; every hit
/// marks the enemy as hurt (an intelligent brain then hunts the player). When the health runs out the
/// body goes limp as a ragdoll, the brain dies and the designer's object (a dropped key) appears.
/// </summary>
/// <remarks>
/// The brain it switches is the <see cref="ZombieAI"/> on its object, or else a <see cref="ZombieAI1"/>,
/// so either kind of enemy dies. Alive, the ragdoll's bodies are kinematic, follow the clips and
/// their colliders are off; dead, they are solid and fall. They never push the player: each part ignores the player's
/// capsule, and the "Ragdoll" layer does not collide with the "Player" layer.
/// </remarks>
public class NPCHealth : MonoBehaviour
{
    public Transform? Hips;
    public int Health;
    public AudioClip? HtAudio;
    public GameObject? key;
    [NonSerialized] public bool damageTaken;

    readonly List<Rigidbody> ragdollBodies = [];
    ZombieBrain? brain;
    Collider? ownCollider;
    bool limp, switched;

    public bool IsDead => limp;
    public IReadOnlyList<Rigidbody> RagdollBodies => ragdollBodies;

    protected override void Awake()
    {
        if (Hips != null) ragdollBodies.AddRange(Hips.GetComponentsInChildren<Rigidbody>(true));
        brain = GetComponent<ZombieAI>() ?? (ZombieBrain?)GetComponent<ZombieAI1>();
        ownCollider = GetComponent<Collider>();
    }

    protected override void Start()
    {
        Ragdoll(false);
        IgnoreLayers("Ragdoll", "Player");
        // The body's parts, its attack range and its hand overlap its own capsule all the time: as
        // trigger pairs they would be reported every step for nothing. Enemies pass through each
        // other and through the dead.
        IgnoreLayers("Ragdoll", "Enemy");
        IgnoreLayers("Enemy", "Enemy");
        var cam = Camera.main;
        var playerCapsule = cam != null ? cam.transform.root.GetComponent<Collider>() : null;
        if (playerCapsule == null) return;
        for (int i = 0; i < ragdollBodies.Count; i++)
        {
            var c = ragdollBodies[i].GetComponent<Collider>();
            if (c != null) Physics.IgnoreCollision(c, playerCapsule);
        }
    }

    static void IgnoreLayers(string a, string b)
    {
        int la = LayerMask.NameToLayer(a), lb = LayerMask.NameToLayer(b);
        if (la >= 0 && lb >= 0) Physics.IgnoreLayerCollision(la, lb);
    }

    /// <summary>A hit of the player's weapon (sent as "ApplyDamage"); ignored once the enemy is dead.</summary>
    public void ApplyDamage(int damage)
    {
        if (Health <= 0) return;
        damageTaken = true;
        Health -= damage;
        if (HtAudio != null) AudioSource.PlayClipAtPoint(HtAudio, transform.position, 1f);
    }

    protected override void Update()
    {
        if (Health > 0) return;
        Health = 0;
        // Dead stays dead: the switch is made once, the key stays shown.
        if (!limp) Ragdoll(true);
        if (key != null && !key.activeSelf) key.SetActive(true);
    }

    /// <summary>On: the enemy is limp and its brain dead. Off: the brain is alive and the bones follow the clips.</summary>
    void Ragdoll(bool on)
    {
        if (switched && limp == on) return;
        switched = true;
        limp = on;
        brain?.StateMachine(!on);
        for (int i = 0; i < ragdollBodies.Count; i++)
        {
            var body = ragdollBodies[i];
            body.isKinematic = !on;
            body.useGravity = on;
            var c = body.GetComponent<Collider>();
            if (c == null) continue;
            c.isTrigger = !on;
            // Alive, the parts touch nothing: shots land on the body's capsule (weapons ignore
            // triggers anyway), and a trigger brushing walls and doors would be reported every step.
            c.enabled = on;
        }
        if (ownCollider != null) ownCollider.enabled = !on;
    }
}
