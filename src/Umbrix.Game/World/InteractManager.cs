using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The centre-screen interaction ray on the player's camera: finds what the player aims at,
/// sizes and swaps the crosshair, asks the HUD for the prompts, and on a use press either takes
/// an item (the pick-up rules below) or sends "UseObject" to the target.
/// </summary>
public sealed class InteractManager : MonoBehaviour, IInteractionRay
{
    public const string NoSpaceHint = "No Inventory Space!";
    public const string CarryLimitHint = "You cannot carry more ";

    public float RayLength = 3f;
    public LayerMask cullLayers = LayerMask.DefaultRaycastLayers;
    public string InteractLayer = "Interact";
    public Sprite? defaultCrosshair;
    public Sprite? interactCrosshair;
    public int crosshairSize = 5;
    public int interactSize = 10;

    [NonSerialized] public Image? CrosshairUI;
    [NonSerialized] public bool isHeld;
    /// <summary>Set by the game manager while a view (menu, inventory, examine) holds the interaction lock.</summary>
    public bool inUse { get; set; }
    [NonSerialized] public GameObject? RaycastObject;
    [NonSerialized] public GameObject? LastRaycastObject;
    [NonSerialized] public string? RaycastTag;
    [NonSerialized] public IDynamicFixture? @dynamic;
    /// <summary>The key label of the grab and examine hints: the key bound to "Pickup".</summary>
    [NonSerialized] public string PickupKey = "Q";
    [NonSerialized] public bool correctLayer;
    [NonSerialized] public bool isPressed;
    [NonSerialized] public bool useTexture;
    [NonSerialized] public Camera? playerCam;

    ScriptManager? scriptManager;
    DragRigidbody? carry;
    InputManager? inputManager;
    Umbrix_GameManager? gameManager;
    IItemSwitcher? itemSwitcher;
    Inventory? inventory;

    Sprite? savedInteractCrosshair;
    int savedInteractSize, savedCrosshairSize;
    // The use key and both labels follow the bindings; E and Q until the bindings are read.
    readonly BindingConsumer labels = new();
    readonly BoundKey useKey = new("Use", KeyCode.E);
    readonly BoundKey pickupKey = new("Pickup", KeyCode.Q);
    int interactLayer = -1;
    string? interactLayerName;

    protected override void Awake()
    {
        scriptManager = GetComponent<ScriptManager>();
        carry = GetComponent<DragRigidbody>();
        FindPartners();
        playerCam = Camera.main ?? GetComponent<Camera>();
        savedInteractCrosshair = interactCrosshair;
        savedInteractSize = interactSize;
        savedCrosshairSize = crosshairSize;
    }

    protected override void Start()
    {
        FindPartners();
        carry ??= GetComponent<DragRigidbody>();
    }

    // Partners may be wired after this component's creation (the HUD, the switcher); look again
    // for whatever is still missing.
    void FindPartners()
    {
        if (scriptManager == null) scriptManager = GetComponent<ScriptManager>();
        if (scriptManager == null) return;
        inputManager ??= scriptManager.inputManager;
        gameManager ??= scriptManager.GameManager;
        itemSwitcher ??= scriptManager.itemSwitcher as IItemSwitcher;
        if (CrosshairUI == null && gameManager != null) CrosshairUI = gameManager.Crosshair;
    }

    IGameHud Hud => GameHud.Resolve(gameManager);

    /// <summary>The key label of the "Use" and "Unlock" hints: the key bound to "Use".</summary>
    public string UseKey => useKey.Label;

    protected override void Update()
    {
        // 1. the inventory of the moment
        if (scriptManager != null) inventory = scriptManager.inventory as Inventory ?? inventory;
        if (gameManager == null || itemSwitcher == null || CrosshairUI == null || playerCam == null)
        {
            FindPartners();
            playerCam ??= Camera.main;
        }

        // 2. the use key and the key labels, read again after a refresh of the bindings
        if (labels.ShouldRead(inputManager))
        {
            useKey.Read(inputManager!);
            pickupKey.Read(inputManager!);
            PickupKey = pickupKey.Label;
        }

        // 3. one interaction per press of the use key
        if (useKey.Held && RaycastObject != null && !isPressed && !isHeld && !inUse)
        {
            Interact();
            isPressed = true;
        }
        if (useKey.Released && isPressed) isPressed = false;

        // 4.–8. the target
        CastRay();

        // 9. crosshair
        UpdateCrosshair();
    }

    void CastRay()
    {
        bool hitInteractive = false;
        if (playerCam != null)
        {
            var ray = playerCam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
            if (Physics.Raycast(ray, out RaycastHit hit, RayLength, cullLayers, QueryTriggerInteraction.Ignore))
            {
                var go = hit.collider.gameObject;
                RaycastTag = go.tag;
                if (go.layer == InteractLayerIndex()) { hitInteractive = true; OnTarget(go); }
            }
        }
        // A target destroyed by its own use (a picked-up item) counts as gone, too.
        if (!hitInteractive) correctLayer = false;
        if (!correctLayer)
        {
            RaycastObject = null;
            RaycastTag = null;
            @dynamic = null;
            useTexture = false;
            ResetCrosshair();
        }
        if (RaycastObject == null)
        {
            Hud.HideSprites(spriteType.Interact);
            @dynamic = null;
            useTexture = false;
        }
    }

    int InteractLayerIndex()
    {
        if (!ReferenceEquals(interactLayerName, InteractLayer))
        {
            interactLayerName = InteractLayer;
            interactLayer = LayerMask.NameToLayer(InteractLayer ?? "");
        }
        return interactLayer;
    }

    void OnTarget(GameObject go)
    {
        RaycastObject = go;
        correctLayer = true;
        @dynamic = go.GetComponent<IDynamicFixture>();

        var reticle = go.GetComponent<CrosshairReticle>();
        if (reticle != null && !(@dynamic != null && @dynamic.IsLocked))
        {
            interactCrosshair = reticle.interactSprite;
            interactSize = reticle.size;
        }
        useTexture = true;

        if (LastRaycastObject != null && LastRaycastObject != go)
        {
            ResetCrosshair();
            // The previous target's prompts must not linger beside the new target's.
            Hud.HideSprites(spriteType.Interact);
        }
        LastRaycastObject = go;

        // While carrying, the carry's own bar says what the keys do: the ray's prompts (which
        // would name the carried crate itself) stay hidden.
        if (carry != null && carry.isObjectHeld) Hud.HideSprites(spriteType.Interact);
        else if (!inUse) ShowHints(go);
    }

    void ShowHints(GameObject go)
    {
        var hud = Hud;
        string tag = go.tag;
        if (@dynamic != null)
            hud.ShowInteractSprite(1, @dynamic.IsLocked && @dynamic.CheckHasKey() ? "Unlock" : "Use", UseKey);
        else if (tag != "OnlyGrab")
            hud.ShowInteractSprite(1, "Use", UseKey);

        if (tag == "OnlyGrab")
            hud.ShowInteractSprite(1, "Grab", PickupKey);
        else if (tag == "Grab")
        {
            hud.ShowInteractSprite(1, "Use", UseKey);
            hud.ShowInteractSprite(2, "Grab", PickupKey);
        }
        else if (tag == "Paper")
            hud.ShowInteractSprite(1, "Examine", PickupKey);

        var examine = go.GetComponent<IExaminable>();
        if (examine != null && examine.IsUsable)
        {
            hud.ShowInteractSprite(1, "Use", UseKey);
            hud.ShowInteractSprite(2, "Examine", PickupKey);
        }
        else if (examine != null)
            hud.ShowInteractSprite(1, "Examine", PickupKey);
    }

    /// <summary>The fewest screen pixels the crosshair image covers, however small the window.</summary>
    public const float MinimumCrosshairPixels = 10f;

    void UpdateCrosshair()
    {
        if (CrosshairUI == null) return;
        float size = useTexture ? interactSize : crosshairSize;
        // A small window scales the HUD down with it; the crosshair keeps enough screen pixels to be seen.
        var canvas = CrosshairUI.canvas;
        if (canvas != null && canvas.scaleFactor > 0f) size = MathF.Max(size, MinimumCrosshairPixels / canvas.scaleFactor);
        var rt = CrosshairUI.rectTransform;
        if (rt != null) rt.sizeDelta = new Vector2(size, size);
        CrosshairUI.sprite = useTexture ? interactCrosshair : defaultCrosshair;
    }

    /// <summary>What a use press does with the current target.</summary>
    public void Interact()
    {
        var target = RaycastObject;
        if (target == null) return;
        var marker = target.GetComponent<ItemID>();
        if (marker == null) { Pickup(); return; }

        if (inventory == null)
        {
            Debug.LogError("InteractManager: no inventory to take " + target.name + " into.");
            return;
        }

        // A backpack is taken once, and only when the inventory could grow.
        if (marker.ItemType == ItemID.Type.BackpackExpand)
        {
            if (inventory.ExpandSlots(marker.BackpackExpand))
            {
                ShowMessage(marker);
                Pickup();
            }
            return;
        }

        Item? record = inventory.GetItem(marker.InventoryID);
        if (record == null && marker.ItemType != ItemID.Type.NoInventoryItem) return;

        if (!inventory.CheckInventorySpace())
        {
            Hud.ShowHint(NoSpaceHint);
            return;
        }
        if (record != null && record.MaxItemCount != 0 && inventory.GetItemAmount(record.ID) >= record.MaxItemCount)
        {
            Hud.ShowHint(CarryLimitHint + record.Title);
            return;
        }

        switch (marker.ItemType)
        {
            case ItemID.Type.WeaponItem when marker.weaponType == ItemID.WeaponType.Ammo:
                inventory.AddItemToSlot(marker.InventoryID, marker.Amount);
                break;
            case ItemID.Type.WeaponItem:
                inventory.AddItemToSlot(marker.InventoryID, marker.Amount);
                inventory.SetWeaponID(marker.InventoryID, marker.WeaponID);
                itemSwitcher?.selectItem(marker.WeaponID);
                break;
            case ItemID.Type.InventoryItem:
                inventory.AddItemToSlot(marker.InventoryID, marker.Amount);
                break;
            case ItemID.Type.NoInventoryItem:
                itemSwitcher?.selectItem(marker.WeaponID);
                break;
        }
        ShowMessage(marker);
        Pickup();
    }

    void ShowMessage(ItemID marker)
    {
        var text = marker.message ?? "";
        switch (marker.messageType)
        {
            case ItemID.MessageType.Hint: Hud.ShowHint(text); break;
            case ItemID.MessageType.Message: Hud.AddMessage(text); break;
            case ItemID.MessageType.ItemName: Hud.AddPickupMessage(text); break;
        }
    }

    /// <summary>Hides the prompts and lets the target answer the press in its own way.</summary>
    public void Pickup()
    {
        Hud.HideSprites(spriteType.Interact);
        if (RaycastObject != null) RaycastObject.SendMessage("UseObject", null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Shows or hides the crosshair (hidden while carrying or examining).</summary>
    public void CrosshairVisible(bool state)
    {
        if (CrosshairUI != null) CrosshairUI.enabled = state;
    }

    public bool GetInteractBool() => RaycastObject != null;

    public void ResetCrosshair()
    {
        crosshairSize = savedCrosshairSize;
        interactSize = savedInteractSize;
        interactCrosshair = savedInteractCrosshair;
    }
}
