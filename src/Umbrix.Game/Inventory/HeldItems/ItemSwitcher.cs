using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Keeps the list of held items (flashlight, candle, lantern, weapons), knows which one is in hand
/// and switches so that the old item has finished hiding before the next is drawn. It also lowers
/// the item in hand near a wall or on a ladder. It talks to the items only by the named messages
/// "Select", "Deselect", "LoaderSetItemEnabled" and "WallHit"; an item that does not answer one
/// simply ignores it.
/// </summary>
public sealed class ItemSwitcher : MonoBehaviour, IItemSwitcher
{
    /// <summary>The key that puts the item in hand away. No action of the bindings covers it.</summary>
    public const KeyCode PutAwayKey = KeyCode.Alpha1;
    public const string OnLadderLog = "On Ladder";
    public const string OffLadderLog = "On Ladder False";

    public List<GameObject> ItemList = [];
    public int currentItem = -1;
    public bool selectCurrItem;
    public bool detectWall;
    public LayerMask HitMask;
    public float wallHitRange = 0.6f;
    public Animation? WallDetectAnim;
    public string HideAnim = "";
    public string ShowAnim = "";

    [NonSerialized] public bool hit;
    [NonSerialized] public bool ladder;
    [NonSerialized] public bool switchItem;
    [NonSerialized] public int newItem;

    ActiveState?[] states = [];
    Camera? mainCamera;

    public int CurrentItem => currentItem;

    protected override void Awake() => CollectStates();

    protected override void Start()
    {
        if (ItemList.Count != states.Length) CollectStates();
        mainCamera = Camera.main;
        if (selectCurrItem) selectItem(currentItem);
    }

    void CollectStates()
    {
        states = new ActiveState?[ItemList.Count];
        for (int i = 0; i < ItemList.Count; i++)
            states[i] = ItemList[i] != null ? ItemList[i].GetComponent<ActiveState>() : null;
    }

    bool Valid(int id) => id >= 0 && id < ItemList.Count && ItemList[id] != null;

    public GameObject? GetHeldItem(int id) => Valid(id) ? ItemList[id] : null;

    /// <summary>Whether held item <paramref name="id"/> is out (its model active).</summary>
    public bool IsOut(int id)
    {
        if (states.Length != ItemList.Count) CollectStates();
        return id >= 0 && id < states.Length && states[id] is { } s && s && s.activeState();
    }

    public bool CheckActiveItem()
    {
        for (int i = 0; i < ItemList.Count; i++) if (IsOut(i)) return true;
        return false;
    }

    public bool GetItemsActive() => !CheckActiveItem();

    public void selectItem(int id)
    {
        if (!Valid(id))
        {
            Debug.LogError($"ItemSwitcher: there is no held item {id} (the list holds {ItemList.Count}).");
            return;
        }
        newItem = id;
        if (CheckActiveItem())
        {
            StartCoroutine(SwitchItem());
            return;
        }
        switchItem = true;
        ItemList[newItem].SendMessage("Select");
        switchItem = false;
        currentItem = newItem;
    }

    IEnumerator<object?> SwitchItem()
    {
        switchItem = true;
        int old = currentItem;
        // The item out may not be the current one when it was drawn past the switcher (the lantern's
        // own key); put that one away instead.
        if (!IsOut(old)) old = FirstOut();
        if (Valid(old))
        {
            ItemList[old].SendMessage("Deselect");
            while (IsOut(old)) yield return null;
        }
        ItemList[newItem].SendMessage("Select");
        switchItem = false;
        currentItem = newItem;
    }

    int FirstOut()
    {
        for (int i = 0; i < ItemList.Count; i++) if (IsOut(i)) return i;
        return -1;
    }

    public void DeselectItems()
    {
        if (Valid(currentItem)) ItemList[currentItem].SendMessage("Deselect");
        currentItem = -1;
    }

    /// <summary>Makes <paramref name="switchID"/> the item in hand at once, without clips.</summary>
    public void SetItemSwitcher(int switchID)
    {
        if (!Valid(switchID)) return;
        ItemList[switchID].SendMessage("LoaderSetItemEnabled");
        currentItem = switchID;
    }

    /// <summary>The player controller's call when the player gets on (true) or off (false) a ladder.</summary>
    public void Ladder(bool onLadder)
    {
        if (!Valid(currentItem)) return;
        if (onLadder && !ladder)
        {
            Debug.Log(OnLadderLog);
            PlayWallClip(HideAnim);
            ItemList[currentItem].SendMessage("WallHit", true);
            ladder = true;
        }
        else if (!onLadder && ladder)
        {
            Debug.Log(OffLadderLog);
            PlayWallClip(ShowAnim);
            ItemList[currentItem].SendMessage("WallHit", false);
            ladder = false;
        }
    }

    /// <summary>Whether a wall is within reach straight ahead of the camera.</summary>
    public bool WallHit()
    {
        if (mainCamera == null) mainCamera = Camera.main;
        if (mainCamera == null) return false;
        var t = mainCamera.transform;
        return Physics.Raycast(t.position, t.forward, wallHitRange, HitMask, QueryTriggerInteraction.Ignore);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(PutAwayKey) && currentItem != -1) DeselectItems();

        if (WallDetectAnim == null || !detectWall || ladder || !Valid(currentItem)) return;
        bool wall = WallHit();
        if (wall && !hit)
        {
            PlayWallClip(HideAnim);
            ItemList[currentItem].SendMessage("WallHit", true);
            hit = true;
        }
        else if (!wall && hit)
        {
            PlayWallClip(ShowAnim);
            ItemList[currentItem].SendMessage("WallHit", false);
            hit = false;
        }
    }

    protected override void FixedUpdate()
    {
        // A held item that hid itself (a burnt-out candle, the lantern's own key) leaves the hand empty.
        if (!switchItem && !CheckActiveItem()) currentItem = -1;
    }

    void PlayWallClip(string clip)
    {
        if (WallDetectAnim != null && !string.IsNullOrEmpty(clip)) WallDetectAnim.Play(clip);
    }
}
