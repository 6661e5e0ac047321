using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A medical item in the world: used (named message "UseObject"), it heals the player and
/// disappears, unless the player already stands at maximum health, in which case it stays.
/// </summary>
public class Heal : MonoBehaviour
{
    public float HealAmout;
    public AudioClip? HealSound;

    HealthManager? health;

    protected override void Start()
    {
        var cam = GameObject.FindWithTag("MainCamera");
        health = cam != null ? cam.transform.root.GetComponent<HealthManager>() : null;
    }

    public void UseObject()
    {
        if (health == null) return;
        health.ApplyHeal(HealAmout);
        if (health.isMaximum) return;
        if (HealSound != null) AudioSource.PlayClipAtPoint(HealSound, transform.position, 1f);
        Destroy(gameObject);
    }
}
