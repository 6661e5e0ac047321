using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The flashlight, held item 0: a spot light that drains a charge while on, dims as the charge
/// falls and shows the charge as a HUD battery icon in 5 % steps. The "Flashlight" key switches
/// it, or first asks the switcher for it when something else is in hand. Batteries combined with
/// it in the inventory bring the charge back to 100 %.
/// Frame order: key → reload flag → inventory mirror → key press → draw/hide clips → drain →
/// battery count → icon and light.
/// </summary>
public sealed class FlashlightScript : MonoBehaviour, IBatteryReload
{
    public const string LoadLog = "Set Load Values: ";
    const float ClickVolume = 0.75f;

    public ScriptManager? scriptManager;
    [NonSerialized] public InputManager? inputManager;
    [NonSerialized] public ItemSwitcher? switcher;
    [NonSerialized] public Umbrix_GameManager? gameManager;
    public BatterySpritesClass BatterySprites = new();
    public int BatteryInvID;
    public int FlashlightInvID;
    public AudioClip? ReloadBatteriesSound;
    [NonSerialized] public GameObject? BatterySpriteUI;

    public bool useAnimation = true;
    public GameObject? FlashlightGO;
    public string DrawAnimation = "";
    public string HideAnimation = "";
    public string IdleAnimation = "";
    public Light? Flashlight;
    public AudioClip? ClickSound;

    public float batteryLifeInSec = 300f;
    public float batteryPercentage = 100f;
    [NonSerialized] public KeyCode FlashlightKey = KeyCode.F;
    [NonSerialized] public bool PickedFlashlight;
    [NonSerialized] public int Batteries;
    [NonSerialized] public int MaxBatteries;
    [NonSerialized] public bool canPickup;
    [NonSerialized] public bool canReload;
    [NonSerialized] public bool hide;
    [NonSerialized] public bool eventOn;
    [NonSerialized] public bool on;
    [NonSerialized] public bool playAnim;
    [NonSerialized] public bool isPlayed = true;

    readonly BoundKey key = new("Flashlight", KeyCode.F);
    readonly BindingConsumer bindings = new();
    Animation? modelAnim;
    Image? icon;
    float fullIntensity = 1f;
    bool lifeWarned;
    // A continued game whose flashlight was in hand but switched off: taken back in hand, it stays off.
    bool restoreOff;

    public bool CanReload => canReload;

    /// <summary>The band of the HUD icon now: 0 (empty, red) … 20 (full).</summary>
    public int IconBand { get; private set; } = 20;

    protected override void Awake()
    {
        if (FlashlightGO != null) modelAnim = FlashlightGO.GetComponent<Animation>();
        // The light's own intensity is what a full charge gives; the charge scales it down.
        if (Flashlight != null && Flashlight.intensity > 0f) fullIntensity = Flashlight.intensity;
    }

    protected override void Start()
    {
        if (scriptManager == null) scriptManager = GetComponentInParent<ScriptManager>();
        if (scriptManager != null)
        {
            inputManager = scriptManager.inputManager;
            gameManager = scriptManager.GameManager;
        }
        switcher = GetComponentInParent<ItemSwitcher>();
        if (gameManager != null) BatterySpriteUI = gameManager.BatterySprites;
        if (BatterySpriteUI != null)
        {
            icon = BatterySpriteUI.GetComponent<Image>();
            BatterySpriteUI.SetActive(false);
        }
        if (Flashlight != null) Flashlight.enabled = false;
    }

    Inventory? CurrentInventory => scriptManager != null ? scriptManager.inventory as Inventory : null;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (bindings.ShouldRead(inputManager)) key.Read(inputManager!);
        FlashlightKey = key.Key;

        canReload = batteryPercentage < 90f;

        MirrorInventory();

        if (PickedFlashlight)
        {
            if (BatterySpriteUI != null && !BatterySpriteUI.activeSelf) BatterySpriteUI.SetActive(true);
            if ((Input.GetKeyDown(FlashlightKey) || key.PadPressed) && batteryPercentage > 0f && !HeldItemClips.IsPlaying(modelAnim))
                OnKey();
        }

        DrawOrHide();

        if (on)
        {
            if (Flashlight != null) Flashlight.enabled = true;
            if (batteryLifeInSec > 0f) batteryPercentage += dt * -100f / batteryLifeInSec;
            else if (!lifeWarned)
            {
                // A battery life of 0 or less would empty the charge in one frame.
                Debug.LogWarning($"FlashlightScript on {gameObject.name}: batteryLifeInSec is {batteryLifeInSec}, not above 0; the charge does not drain.");
                lifeWarned = true;
            }
        }
        else if (Flashlight != null) Flashlight.enabled = false;

        CountBatteries();
        ShowCharge(dt);
    }

    void MirrorInventory()
    {
        var inv = CurrentInventory;
        if (inv == null) return;
        if (inv.CheckItemIDInventory(BatteryInvID))
        {
            Batteries = inv.GetItemAmount(BatteryInvID);
            var record = inv.GetItem(BatteryInvID);
            // A record without a carry limit (0) takes any number of batteries.
            MaxBatteries = record == null || record.MaxItemCount <= 0 ? int.MaxValue : record.MaxItemCount;
        }
        else Batteries = 0;
        if (inv.CheckItemIDInventory(FlashlightInvID)) PickedFlashlight = true;
    }

    void OnKey()
    {
        if (!on && switcher != null && switcher.currentItem != 0)
        {
            // A candle or lantern in hand answers this key itself.
            if (OwnKeyLightInHand()) return;
            switcher.selectItem(0);
        }
        else if (useAnimation)
        {
            isPlayed = false;
            playAnim = !playAnim;
            if (eventOn)
            {
                on = false;
                Click();
                eventOn = false;
            }
        }
        else
        {
            on = !on;
            Click();
        }
    }

    bool OwnKeyLightInHand()
    {
        if (switcher == null) return false;
        var list = switcher.ItemList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null || list[i] == gameObject) continue;
            var own = list[i].GetComponent<IOwnLightKey>();
            if (own != null && own.AnswersLightKey) return true;
        }
        return false;
    }

    void DrawOrHide()
    {
        if (FlashlightGO == null) return;
        if (playAnim)
        {
            if (!isPlayed)
            {
                FlashlightGO.SetActive(true);
                HeldItemClips.PlayFromStart(modelAnim, DrawAnimation);
                isPlayed = true;
            }
            return;
        }
        if (hide && !HeldItemClips.IsPlaying(modelAnim))
        {
            FlashlightGO.SetActive(false);
            hide = false;
        }
        if (!isPlayed)
        {
            HeldItemClips.PlayFromStart(modelAnim, HideAnimation);
            hide = true;
            isPlayed = true;
        }
    }

    void CountBatteries()
    {
        Batteries = Math.Clamp(Batteries, 0, Math.Max(0, MaxBatteries));
        if (Batteries < 1)
        {
            Batteries = 0;
            canPickup = true;
        }
        else if (Batteries >= MaxBatteries)
        {
            Batteries = MaxBatteries;
            canPickup = false;
        }
    }

    void ShowCharge(float dt)
    {
        if (!float.IsFinite(batteryPercentage)) batteryPercentage = 0f;
        batteryPercentage = Math.Clamp(batteryPercentage, 0f, 100f);
        int band = BatterySpritesClass.BandOf(batteryPercentage);
        IconBand = band;
        if (icon != null)
        {
            var sprite = BatterySprites.ForBand(band);
            if (!ReferenceEquals(icon.sprite, sprite)) icon.sprite = sprite;
            if (band == 20) icon.color = Color.white;
            else if (band == 0) icon.color = Color.red;
        }
        if (Flashlight != null)
        {
            float target = band * 0.05f * fullIntensity;
            float factor = band == 0 ? 2f * dt : dt;
            Flashlight.intensity = Mathf.Lerp(Flashlight.intensity, target, factor);
        }
    }

    void Click()
    {
        if (ClickSound != null) AudioSource.PlayClipAtPoint(ClickSound, transform.position, ClickVolume);
    }

    /// <summary>The inventory's call when a battery is combined with the flashlight.</summary>
    public void ReloadBattery()
    {
        // The inventory consumes the battery whenever the charge is below 90 %, drawn or not, so the
        // charge is restored in hand or in the pocket alike; otherwise a battery would vanish for nothing.
        if (Batteries < 1 || batteryPercentage >= 90f) return;
        batteryPercentage = 100f;
        if (ReloadBatteriesSound != null) AudioSource.PlayClipAtPoint(ReloadBatteriesSound, transform.position, 0.75f);
    }

    /// <summary>The draw clip's event: the light comes on at its moment in the clip.</summary>
    public void Event_FlashlightOn()
    {
        eventOn = true;
        on = true;
        Click();
    }

    public void Select()
    {
        if (useAnimation)
        {
            playAnim = true;
            isPlayed = false;
            // Drawn now rather than at the next frame: the switcher's physics step would otherwise
            // find nothing out in between and let go of the flashlight it has just selected.
            DrawOrHide();
        }
        else
        {
            on = !on;
            Click();
        }
    }

    public void Deselect()
    {
        if (FlashlightGO == null || !FlashlightGO.activeSelf) return;
        HeldItemClips.PlayFromStart(modelAnim, HideAnimation);
        Click();
        hide = true;
        on = false;
        playAnim = false;
    }

    public void LoaderSetItemEnabled()
    {
        if (restoreOff)
        {
            // Off as it was when saved; the key switches it on again, as before the save.
            restoreOff = false;
            on = eventOn = hide = false;
            isPlayed = true;
            if (Flashlight != null) Flashlight.enabled = false;
            if (useAnimation)
            {
                // Off in hand is put away, as its key leaves it.
                if (FlashlightGO != null) FlashlightGO.SetActive(false);
                playAnim = false;
            }
            else if (FlashlightGO != null) FlashlightGO.SetActive(true);
            return;
        }
        if (FlashlightGO != null) FlashlightGO.SetActive(true);
        HeldItemClips.PlayFromStart(modelAnim, IdleAnimation);
        if (useAnimation)
        {
            eventOn = true;
            on = true;
            playAnim = true;
            isPlayed = true;
        }
        else on = !on;
    }

    public void SendValues()
    {
        var save = GetComponent<SaveHelper>();
        if (save != null) save.SetValues([SaveHelper.Write(batteryPercentage), on ? bool.TrueString : bool.FalseString]);
    }

    /// <summary>
    /// The charge, and whether the light shone (absent in older saves: taken in hand, it comes on as
    /// it always has). A second value that is not True or False is reported and left out.
    /// </summary>
    public void SetSavedValues(List<string> values)
    {
        restoreOff = false;
        if (!SaveHelper.TryReadFirst(values, this, out float charge)) return;
        batteryPercentage = Math.Clamp(charge, 0f, 100f);
        // The beam starts at what this charge gives: an empty battery does not flare up to full
        // brightness and fade again when the game is continued.
        if (Flashlight != null) Flashlight.intensity = BatterySpritesClass.BandOf(batteryPercentage) * 0.05f * fullIntensity;
        Debug.Log(LoadLog + values[0]);
        if (values.Count < 2) return;
        if (bool.TryParse(values[1], out bool shone)) restoreOff = !shone;
        else Debug.LogWarning($"FlashlightScript on {gameObject.name}: the saved light \"{values[1]}\" is not True or False; it comes on in hand.");
    }
}
