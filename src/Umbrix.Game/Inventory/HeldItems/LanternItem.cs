using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The oil lantern: no fuel, it burns as long as it is out. Once the lantern is in the inventory,
/// the "Flashlight" key puts the lantern in hand away (or brings it back while the switcher still
/// counts it as the item in hand); a press while its clip plays is swallowed.
/// </summary>
public sealed class LanternItem : MonoBehaviour, IOwnLightKey
{
    public ScriptManager? scriptManager;
    [NonSerialized] public InputManager? inputManager;
    [NonSerialized] public Inventory? inventory;
    public int LanternInventoryID;
    public GameObject? LanternGO;
    public string DrawAnimation = "";
    public string HideAnimation = "";
    [NonSerialized] public KeyCode UseLantern = KeyCode.F;
    [NonSerialized] public bool isSelected;
    [NonSerialized] public bool IsPressed;
    /// <summary>The key is armed. Armed from the start, so the first press in a level counts.</summary>
    [NonSerialized] public bool playAnim = true;

    readonly BoundKey key = new("Flashlight", KeyCode.F);
    readonly BindingConsumer bindings = new();
    Animation? modelAnim;
    ItemSwitcher? switcher;
    int heldIndex = -1;

    public bool AnswersLightKey => (LanternGO != null && LanternGO.activeSelf) || IsCurrent;

    // The key only works on the lantern in hand: drawing it past the switcher would put two items
    // out at once, and with another light in hand the key is that light's.
    bool IsCurrent => switcher == null || (heldIndex >= 0 && switcher.currentItem == heldIndex);

    protected override void Awake()
    {
        if (LanternGO != null) modelAnim = LanternGO.GetComponent<Animation>();
    }

    protected override void Start()
    {
        if (scriptManager == null) scriptManager = GetComponentInParent<ScriptManager>();
        if (scriptManager != null) inputManager = scriptManager.inputManager;
        switcher = GetComponentInParent<ItemSwitcher>();
        if (switcher != null) heldIndex = switcher.ItemList.IndexOf(gameObject);
    }

    protected override void Update()
    {
        if (inventory == null && scriptManager != null) inventory = scriptManager.inventory as Inventory;
        if (bindings.ShouldRead(inputManager)) key.Read(inputManager!);
        UseLantern = key.Key;

        if (inventory == null || !inventory.CheckItemIDInventory(LanternInventoryID)) return;

        if ((Input.GetKeyDown(UseLantern) || key.PadPressed) && !IsPressed)
        {
            IsPressed = true;
            if (playAnim && IsCurrent && !HeldItemClips.IsPlaying(modelAnim))
            {
                if (isSelected) Deselect();
                else Select();
                playAnim = false;
            }
            return;
        }
        if (IsPressed)
        {
            IsPressed = false;
            playAnim = true;
        }
    }

    public void Select()
    {
        isSelected = true;
        if (LanternGO != null) LanternGO.SetActive(true);
        HeldItemClips.PlayFromStart(modelAnim, DrawAnimation);
    }

    public void Deselect()
    {
        if (LanternGO == null || !LanternGO.activeSelf) return;
        StartCoroutine(Hide());
    }

    IEnumerator<object?> Hide()
    {
        HeldItemClips.PlayFromStart(modelAnim, HideAnimation);
        IsPressed = true;
        while (HeldItemClips.IsPlaying(modelAnim)) yield return null;
        isSelected = false;
        if (LanternGO != null) LanternGO.SetActive(false);
    }
}
