using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// On the game manager's object: a small icon over every listed item that is near the player
/// and in plain view. Lifting an item to examine it hides them all until it is put back.
/// </summary>
public sealed class UIFloatingItem : MonoBehaviour
{
    public LayerMask Layer = LayerMask.DefaultRaycastLayers;
    public bool addAllGrabItems;
    public List<GameObject> CustomItemsList = [];
    public List<GameObject> AllItemsList = [];
    [NonSerialized] public List<GameObject> ItemsInDistance = [];
    [NonSerialized] public List<GameObject> ItemsFloatingCache = [];
    public GameObject? FloatingIconTemplate;
    public Transform? FloatingIconUI;
    public float distanceDraw = 4f;
    [NonSerialized] public bool isCleared;
    [NonSerialized] public bool isVisible;

    Umbrix_GameManager? gameManager;
    // Item → its icon, beside the cache list the designer sees.
    readonly Dictionary<GameObject, FloatingItemInfo> icons = [];

    protected override void Start()
    {
        gameManager = GetComponent<Umbrix_GameManager>();
        if (addAllGrabItems) AllItemsList = [.. GameObject.FindGameObjectsWithTag("Grab")];
        if (CustomItemsList.Count > 0)
        {
            if (CustomItemsList[0] == null)
            {
                CustomItemsList.Clear();
                Debug.LogError("UIFloatingItem script in " + name + " have null elements in Custom Items List that need to be removed!");
            }
            else AllItemsList.AddRange(CustomItemsList);
        }
        isCleared = true;
        isVisible = true;
    }

    /// <summary>The item is one that can get an icon.</summary>
    public bool Lists(GameObject item) => AllItemsList.Contains(item);

    protected override void Update()
    {
        // 1. an item went away (picked up): start the lists over
        if (HasDestroyed(AllItemsList))
        {
            isCleared = false;
            DropDestroyed(CustomItemsList);
            DropDestroyed(AllItemsList);
            ClearIcons();
            isCleared = true;
            return;
        }
        if (!isCleared || AllItemsList.Count == 0) return;

        var player = PlayerObject();
        if (player == null) return;
        var playerPos = player.transform.position;

        // 2. who is near
        for (int i = 0; i < AllItemsList.Count; i++)
        {
            var item = AllItemsList[i];
            float d = System.Numerics.Vector3.Distance(playerPos, item.transform.position);
            bool near = ItemsInDistance.Contains(item);
            // An item exactly at the edge counts as leaving.
            if (d < distanceDraw) { if (!near) ItemsInDistance.Add(item); }
            else if (near)
            {
                ItemsInDistance.Remove(item);
                DestroyIcon(item);
            }
        }

        // 3. icons for the near ones in plain view
        for (int i = 0; i < ItemsInDistance.Count; i++)
        {
            var item = ItemsInDistance[i];
            icons.TryGetValue(item, out var icon);
            if (isVisible && GetItemVisible(item))
            {
                if (icon == null) icon = MakeIcon(item);
                if (icon != null) icon.SetVisible(true);
            }
            else if (icon != null) icon.SetVisible(false);
        }
    }

    GameObject? PlayerObject()
    {
        if (gameManager != null && gameManager.Player) return gameManager.Player;
        return GameObject.FindWithTag("Player");
    }

    /// <summary>A line from the camera to the item reaches the item before anything else.</summary>
    public bool GetItemVisible(GameObject item)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        if (!Physics.Linecast(cam.transform.position, item.transform.position, out RaycastHit hit, Layer)) return false;
        var hitObject = hit.collider.gameObject;
        return hitObject == item || hitObject.transform.IsChildOf(item.transform);
    }

    /// <summary>Shows or hides every icon (the flag) and this item's icon.</summary>
    public void SetItemVisible(GameObject Object, bool Visible)
    {
        isVisible = Visible;
        if (Object != null && icons.TryGetValue(Object, out var icon) && icon != null) icon.SetVisible(Visible);
    }

    /// <summary>Takes an item off the lists for good, starts the icons over and destroys the item.</summary>
    public void RemoveFloatingObject(GameObject Obj)
    {
        if (Obj != null && AllItemsList.Contains(Obj))
        {
            CustomItemsList.Remove(Obj);
            AllItemsList.Remove(Obj);
            ClearIcons();
        }
        if (Obj != null) Destroy(Obj);
    }

    FloatingItemInfo? MakeIcon(GameObject item)
    {
        if (FloatingIconTemplate == null) return null;
        var go = FloatingIconUI != null ? Instantiate(FloatingIconTemplate, FloatingIconUI, false) : Instantiate(FloatingIconTemplate);
        go.SetActive(true);
        var info = go.GetComponent<FloatingItemInfo>() ?? go.AddComponent<FloatingItemInfo>();
        info.ObjectToFollow = item;
        ItemsFloatingCache.Add(go);
        icons[item] = info;
        return info;
    }

    void DestroyIcon(GameObject item)
    {
        if (!icons.TryGetValue(item, out var icon)) return;
        icons.Remove(item);
        if (icon != null)
        {
            ItemsFloatingCache.Remove(icon.gameObject);
            Destroy(icon.gameObject);
        }
    }

    void ClearIcons()
    {
        ItemsInDistance.Clear();
        for (int i = 0; i < ItemsFloatingCache.Count; i++)
            if (ItemsFloatingCache[i] != null) Destroy(ItemsFloatingCache[i]);
        ItemsFloatingCache.Clear();
        icons.Clear();
    }

    static bool HasDestroyed(List<GameObject> list)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == null) return true;
        return false;
    }

    static void DropDestroyed(List<GameObject> list)
    {
        for (int i = list.Count - 1; i >= 0; i--) if (list[i] == null) list.RemoveAt(i);
    }
}
