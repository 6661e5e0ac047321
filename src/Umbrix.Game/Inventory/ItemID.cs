using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The pick-up marker of an item lying in the level. The interaction ray applies the pick-up
/// rules (space, carry limit, what goes where) and then sends "UseObject"; this component's own
/// part is the sound, the ad request and removing or hiding the object.
/// </summary>
public sealed class ItemID : MonoBehaviour
{
    public enum Type { NoInventoryItem = 0, InventoryItem = 1, WeaponItem = 2, BackpackExpand = 3 }
    public enum WeaponType { Weapon = 0, Ammo = 1 }
    public enum MessageType { None = 0, Hint = 1, Message = 2, ItemName = 3 }

    public Type ItemType = Type.InventoryItem;
    public WeaponType weaponType = WeaponType.Weapon;
    public MessageType messageType = MessageType.None;
    public string message = "";
    public AudioClip? PickupSound;
    public int Amount = 1;
    public int WeaponID;
    public int InventoryID;
    public int BackpackExpand;
    public bool DestroyOnPickup;
    public bool DisableOnPickup;

    [NonSerialized] IInterstitialAds? ads;

    /// <summary>Answers the use press that picked this object up.</summary>
    public void UseObject()
    {
        // The facade paces interstitials itself; most pick-ups show none.
        ads ??= FindObjectOfType<IInterstitialAds>();
        ads?.showinte();

        if (PickupSound != null)
            AudioSource.PlayClipAtPoint(PickupSound, transform.position, 1f);

        if (DestroyOnPickup)
            Destroy(gameObject);

        if (DisableOnPickup)
            Hide();
    }

    /// <summary>For the level's event and animation data: false hides the object, true does nothing.</summary>
    public void DisableObject(bool Disable)
    {
        if (!Disable) Hide();
    }

    // Hiding keeps the object (and this marker) alive so level events can still reach it.
    void Hide()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.enabled = false;
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = false;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.SetActive(false);
    }
}
