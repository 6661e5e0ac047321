/*
 * Holds the options menu's working state between the scene's widgets, the engine's quality
 * settings and the stored configuration. Start finds the facade, fills the resolution list,
 * attaches the handlers and loads, either from the "Graphic" section or from the engine. Both
 * loading and the player's changes go through the same change handlers, which record a level for
 * each list and, once that level is known, raise an m_ flag for it. Update turns the quality list
 * to Custom when a flagged list no longer belongs to a preset. ApplyAllSettings then puts the
 * flagged changes in force and writes the levels back through the facade.
 */
using System.Collections;
using System.Globalization;
using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The options menu, in the main menu and in a level's pause menu: general (master volume, mouse
/// sensitivity; "Game" section), graphics (a preset or custom values, screen resolution, full
/// screen; "Graphic" section) and the controls' clash dialogue. It shows what is stored (or the
/// engine's settings when nothing is), applies the player's changes to the engine on apply and
/// stores them through the scene's configuration facade.
/// </summary>
public class UIOptions : MonoBehaviour, IKeyClashDialogue, IMenuBackStep
{
    /// <summary>The quality list's position of its "Custom" entry.</summary>
    public const int CustomQuality = 3;
    /// <summary>
    /// OnQualityChange knows the custom entry by this text, while the rest of the class knows it by
    /// the position CustomQuality, so the entry at position 3 of the quality list has to carry
    /// exactly this text.
    /// </summary>
    const string Custom = "Custom";

    public List<QualityLevels> qualityLevels = [];
    public bool isMainMenu;
    public GameObject? OptionsTab;
    public GameObject? DuplicateControl;
    public Button? ApplyButton;
    public Button? BackButton;
    public Slider? volumeSlider;
    public Slider? sensitivitySlider;
    public Slider? shadowDistance;
    public Dropdown? resolution;
    public Dropdown? quality;
    public Dropdown? antialiasing;
    public Dropdown? anisotropic;
    public Dropdown? textureQuality;
    public Dropdown? blendWeight;
    public Dropdown? vSync;
    public Dropdown? shadowResolution;
    public Dropdown? shadowCascades;
    public Dropdown? shadowProjecion;
    public Toggle? fullscreen;
    public Text? shadowDistanceText;
    /// <summary>Set when the player opens the quality list (so a preset picked from it is applied).</summary>
    public bool setQuality;
    /// <summary>The clashing key of the clash dialogue, set by the key-binding controller.</summary>
    public string? RewriteKeycode;

    /// <summary>
    /// The interface asks for properties and the scene's references are public fields, so these
    /// explicit members pass the same fields on; setting RewriteKeycode through the interface is
    /// setting the field.
    /// </summary>
    GameObject? IKeyClashDialogue.DuplicateControl => DuplicateControl;
    string? IKeyClashDialogue.RewriteKeycode { get => RewriteKeycode; set => RewriteKeycode = value; }
    Button? IKeyClashDialogue.ApplyButton => ApplyButton;
    Button? IKeyClashDialogue.BackButton => BackButton;

    ConfigActionManager? configActions;
    Umbrix_GameManager? gameManager;
    InputController? InputControl;
    Resolution[] resolutions = [];
    /// <summary>
    /// Looked up once in Start, and null when there is no OptionsTab or no such page below it;
    /// applying then stores the other settings without the comfort rows.
    /// </summary>
    GeneralOptionsPage? generalPage;   // the comfort rows of the general page, stored with the rest

    int qualityLevel = -1, defaultQuality;
    /// <summary>
    /// -1 means that no handler has run for the list yet. antiaLevel holds a sample count (0, 2, 4
    /// or 8) and shadowCasLevel a cascade count (0, 2 or 4); the other levels hold list positions.
    /// The stored values follow the same split, so a level must not be used as a position without
    /// checking which kind it is.
    /// </summary>
    int resolutionLevel = -1, antiaLevel = -1, anisoLevel = -1, textureQualityLevel = -1, blendWeightLevel = -1;
    int vSyncLevel = -1, shadowResLevel = -1, shadowCasLevel = -1, shadowProjLevel = -1;
    /// <summary>
    /// Each flag says that its setting was changed and has not been put in force yet. A handler
    /// raises it only when the level was already set, so the first recording of a list does not
    /// count as a change.
    /// </summary>
    bool m_quality, m_resolution, m_fullscreen, m_antialiasing, m_anisotropic, m_textureQuality, m_blendWeight;
    bool m_vSync, m_shadowResolution, m_shadowCascades, m_shadowProjecion;
    /// <summary>
    /// updateByConfig stays true until a facade has been asked, sectionExist tells whether its
    /// graphics were usable, and firstLoad keeps Update from taking list changes made by loading
    /// for the player's.
    /// </summary>
    bool sectionExist, updateByConfig = true, firstLoad = true;

    readonly WarnOnce badValue = new();
    /// <summary>
    /// NaN differs from every number, so the first Update with a slider and a text writes the
    /// distance, whatever it is.
    /// </summary>
    float shownDistance = float.NaN;

    // The change handlers as delegates, made once, so they can be removed again.
    Action<int>? onResolution, onQuality, onAntialiasing, onAnisotropic, onTextureQuality, onBlendWeight, onVSync;
    Action<int>? onShadowResolution, onShadowCascades, onShadowProjection;
    Action<bool>? onFullscreen;

    /// <summary>
    /// Start looks for the game manager only when the holder has no ConfigActionManager, so at most
    /// one of the two is set. Null means that nothing can be loaded or stored.
    /// </summary>
    IConfigurationFacade? Facade => configActions ? configActions : gameManager;

    /// <summary>The quality preset the engine is asked for, or 3 for custom values; -1 before loading.</summary>
    public int QualityLevel => qualityLevel;
    public bool Loading => firstLoad;

    protected override void Start()
    {
        resolutions = Screen.resolutions;
        if (resolution) resolution.ClearOptions();
        updateByConfig = firstLoad = true;

        var holder = GameObject.Find("GAMEMANAGER") ?? GameObject.Find("MENUMANAGER");
        if (!holder) Debug.LogError("Cannot find GAMEMANAGER GameObject!");
        else
        {
            InputControl = holder.GetComponent<InputController>();
            configActions = holder.GetComponent<ConfigActionManager>();
            if (!configActions) gameManager = holder.GetComponent<Umbrix_GameManager>();
        }

        // Searches inactive children too, since the page may be hidden when the menu starts.
        generalPage = OptionsTab ? OptionsTab.GetComponentInChildren<GeneralOptionsPage>(true) : null;
        // The order counts: UpdateSettings looks the current screen size up in the resolution
        // list's entries, so they have to be there first, and it reads the facade found above.
        FillResolutions();
        AttachHandlers();
        UpdateSettings();
    }

    protected override void OnDestroy() => DetachHandlers();

    // ---- the resolution list ----

    /// <summary>The screen's sizes, largest last in the screen's list first here, each size once.</summary>
    public static List<string> ResolutionEntries(Resolution[] modes)
    {
        var entries = new List<string>();
        for (int i = modes.Length - 1; i >= 0; i--)
        {
            string text = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", modes[i].width, modes[i].height);
            // The same size can come several times, for instance with different refresh rates.
            // Modes 1280x720, 1920x1080, 1920x1080 give "1920x1080", "1280x720".
            if (!entries.Contains(text)) entries.Add(text);
        }
        return entries;
    }

    /// <summary>The entry naming <paramref name="width"/>×<paramref name="height"/>, or 0.</summary>
    public static int EntryOf(List<Dropdown.OptionData> entries, int width, int height)
    {
        for (int i = 0; i < entries.Count; i++)
            if (TryParseSize(entries[i].text, out int w, out int h) && w == width && h == height) return i;
        // A screen size missing from the list, such as that of a freely sized window, shows the
        // first entry.
        return 0;
    }

    /// <summary>
    /// Reads back the form ResolutionEntries writes: "1920x1080" gives 1920 and 1080.
    /// NumberStyles.None refuses signs and spaces, so "1920 x 1080" fails. The sizes mean something
    /// only when the result is true, because w may already be set when the height fails.
    /// </summary>
    static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }

    void FillResolutions()
    {
        if (!resolution) return;
        resolution.AddOptions(ResolutionEntries(resolutions));
        SetList(resolution, EntryOf(resolution.options, Screen.width, Screen.height), resolutionLevel, onResolution ??= OnResolutionChange);
    }

    // ---- lists ----

    void AttachHandlers()
    {
        // A delegate may exist already, as FillResolutions makes the resolution one; ??= keeps
        // that instance, so that SetList, Attach and Detach share it.
        Attach(resolution, onResolution ??= OnResolutionChange);
        Attach(quality, onQuality ??= OnQualityChange);
        Attach(antialiasing, onAntialiasing ??= OnAntialiasingChange);
        Attach(anisotropic, onAnisotropic ??= OnAnisotropicChange);
        Attach(textureQuality, onTextureQuality ??= OnTextureQualityChange);
        Attach(blendWeight, onBlendWeight ??= OnBlendWeightChange);
        Attach(vSync, onVSync ??= OnVSyncChange);
        Attach(shadowResolution, onShadowResolution ??= OnShadowResolutionChange);
        Attach(shadowCascades, onShadowCascades ??= OnShadowCascadesChange);
        Attach(shadowProjecion, onShadowProjection ??= OnShadowProjectionChange);
        if (fullscreen) fullscreen.onValueChanged.AddListener(onFullscreen ??= OnFullscreenChange);
    }

    static void Attach(Dropdown? list, Action<int> handler)
    {
        if (list) list.onValueChanged.AddListener(handler);
    }

    void DetachHandlers()
    {
        Detach(resolution, onResolution);
        Detach(quality, onQuality);
        Detach(antialiasing, onAntialiasing);
        Detach(anisotropic, onAnisotropic);
        Detach(textureQuality, onTextureQuality);
        Detach(blendWeight, onBlendWeight);
        Detach(vSync, onVSync);
        Detach(shadowResolution, onShadowResolution);
        Detach(shadowCascades, onShadowCascades);
        Detach(shadowProjecion, onShadowProjection);
        if (fullscreen && onFullscreen != null) fullscreen.onValueChanged.RemoveListener(onFullscreen);
    }

    /// <summary>
    /// The handler is null when the menu is destroyed before Start has attached anything, and there
    /// is nothing to remove then.
    /// </summary>
    static void Detach(Dropdown? list, Action<int>? handler)
    {
        if (list && handler != null) list.onValueChanged.RemoveListener(handler);
    }

    /// <summary>
    /// Sets a list from code as a player would: clamped to the list, and its change handler runs
    /// when the position changes — and also when the list's level is still unset, so every list
    /// the menu has records its level (nothing is stored as "-1" for a list that exists).
    /// </summary>
    static void SetList(Dropdown? list, int position, int level, Action<int> handler)
    {
        if (!list) return;
        int count = list.options.Count;
        // An empty list is treated as position 0, because Math.Clamp throws when the upper bound,
        // here -1, is below the lower one.
        int clamped = count == 0 ? 0 : System.Math.Clamp(position, 0, count - 1);
        bool changed = clamped != list.value;
        if (changed)
        {
            // The list is moved silently and the handler is called directly below, so it runs once
            // per change, whether or not it is attached yet; a notifying set would run an attached
            // handler a second time.
            list.SetValueWithoutNotify(clamped);
            list.RefreshShownValue();
        }
        if (changed || level == -1) handler(clamped);
    }

    /// <summary>
    /// The unsigned comparison also catches negative positions: -1 becomes 4294967295, which is
    /// past the end of the list.
    /// </summary>
    static string EntryText(Dropdown? list, int position)
        => list && (uint)position < (uint)list.options.Count ? list.options[position].text : "";

    // ---- change handlers ----

    public void OnQualityClick() => setQuality = true;

    /// <summary>
    /// Only notes that the toggle moved; applying reads the toggle itself, so the last state counts
    /// and not each step.
    /// </summary>
    public void OnFullscreenChange(bool on) => m_fullscreen = true;

    public void OnResolutionChange(int position)
    {
        if (resolutionLevel != -1) m_resolution = true;
        resolutionLevel = position;
    }

    public void OnQualityChange(int position)
    {
        // The -1 test has to come before SetGraphicSettings, which may overwrite qualityLevel.
        // Custom does not raise m_quality, because that flag stands for a whole preset waiting to
        // be applied.
        if (qualityLevel != -1 && position != CustomQuality) m_quality = true;
        if (EntryText(quality, position) != Custom) defaultQuality = position;
        SetGraphicSettings(position);
        // Needed for an entry without a matching preset, where SetGraphicSettings changes nothing
        // and leaves qualityLevel as it was.
        qualityLevel = position;
    }

    public void OnAntialiasingChange(int position)
    {
        if (antiaLevel != -1) m_antialiasing = true;
        // The level is kept as a sample count: position 2 records 4. A position past the mapping
        // gives -1, and the previous level stays instead of becoming unset.
        int count = GraphicsListMapping.SamplesOf(position);
        if (count >= 0) antiaLevel = count;
    }

    public void OnAnisotropicChange(int position)
    {
        if (anisoLevel != -1) m_anisotropic = true;
        anisoLevel = position;
    }

    public void OnTextureQualityChange(int position)
    {
        if (textureQualityLevel != -1) m_textureQuality = true;
        textureQualityLevel = position;
    }

    public void OnBlendWeightChange(int position)
    {
        if (blendWeightLevel != -1) m_blendWeight = true;
        blendWeightLevel = position;
    }

    public void OnVSyncChange(int position)
    {
        if (vSyncLevel != -1) m_vSync = true;
        vSyncLevel = position;
    }

    public void OnShadowResolutionChange(int position)
    {
        if (shadowResLevel != -1) m_shadowResolution = true;
        shadowResLevel = position;
    }

    public void OnShadowCascadesChange(int position)
    {
        if (shadowCasLevel != -1) m_shadowCascades = true;
        int count = GraphicsListMapping.CascadesOf(position);
        // As with the samples, the count is recorded and not the position: position 1 records 2
        // cascades.
        if (count >= 0) shadowCasLevel = count;
    }

    public void OnShadowProjectionChange(int position)
    {
        if (shadowProjLevel != -1) m_shadowProjecion = true;
        shadowProjLevel = position;
    }

    /// <summary>Shows the preset named by the quality list's entry at <paramref name="position"/> in the eight lists and the distance.</summary>
    public void SetGraphicSettings(int position)
    {
        string name = EntryText(quality, position);
        for (int i = 0; i < qualityLevels.Count; i++)
        {
            var preset = qualityLevels[i];
            if (preset == null || preset.QualityName != name) continue;
            qualityLevel = position;
            // Each SetList runs that list's handler when the position moves, so showing a preset
            // can raise the single flags as well. OnQualityChange has raised m_quality by then if
            // the player picked the preset, and Update leaves the quality list alone.
            SetList(antialiasing, (int)preset.Antialiasing, antiaLevel, onAntialiasing ??= OnAntialiasingChange);
            SetList(anisotropic, (int)preset.Anisotropic, anisoLevel, onAnisotropic ??= OnAnisotropicChange);
            SetList(textureQuality, (int)preset.TextureQuality, textureQualityLevel, onTextureQuality ??= OnTextureQualityChange);
            SetList(blendWeight, (int)preset.BlendWeight, blendWeightLevel, onBlendWeight ??= OnBlendWeightChange);
            SetList(vSync, (int)preset.VSync, vSyncLevel, onVSync ??= OnVSyncChange);
            SetList(shadowResolution, (int)preset.ShadowResolution, shadowResLevel, onShadowResolution ??= OnShadowResolutionChange);
            SetList(shadowCascades, (int)preset.ShadowCascades, shadowCasLevel, onShadowCascades ??= OnShadowCascadesChange);
            SetList(shadowProjecion, (int)preset.ShadowProjecion, shadowProjLevel, onShadowProjection ??= OnShadowProjectionChange);
            if (shadowDistance) shadowDistance.value = preset.ShadowDistance;
        }
    }

    // ---- loading ----

    void UpdateSettings()
    {
        var facade = Facade;
        // The pause menu loads from the game manager as the main menu does from its facade: showing
        // the level data's positions instead would store them over the player's settings on apply.
        if (facade != null && updateByConfig)
        {
            if (facade.ContainsSection("Graphic"))
            {
                if (configActions) Debug.Log("Contains");
                sectionExist = LoadFromFacade(facade);
            }
            else if (configActions) Debug.Log("Contains false");
            // The configuration is asked once per Start. Without a facade this stays true, so the
            // engine's settings are not shown below either.
            updateByConfig = false;
        }

        if (!updateByConfig && !sectionExist) ShowEngineSettings();

        if (facade != null && facade.ContainsSection("Game"))
        {
            ReadSlider(facade, "Volume", volumeSlider);
            ReadSlider(facade, "Sensitivity", sensitivitySlider);
            // Nothing else applies the volume in the main menu.
            if (configActions && volumeSlider) AudioListener.volume = volumeSlider.value;
        }

        StartCoroutine(ActivationWait());
    }

    void ShowEngineSettings()
    {
        // The quality list goes first because its handler shows the preset's values in the other
        // lists; the engine's actual values are set after it and win. A list already on Custom is
        // left there, since Custom is no engine level.
        if (!quality || quality.value != CustomQuality)
        {
            defaultQuality = QualitySettings.GetQualityLevel();
            SetList(quality, defaultQuality, qualityLevel, onQuality ??= OnQualityChange);
        }
        SetList(resolution, resolution ? EntryOf(resolution.options, Screen.width, Screen.height) : 0, resolutionLevel, onResolution ??= OnResolutionChange);
        SetList(antialiasing, GraphicsListMapping.PositionOfSamples(QualitySettings.antiAliasing), antiaLevel, onAntialiasing ??= OnAntialiasingChange);
        SetList(anisotropic, GraphicsListMapping.PositionOfAnisotropic(QualitySettings.anisotropicFiltering), anisoLevel, onAnisotropic ??= OnAnisotropicChange);
        // The texture limit and the vSync count serve as positions unchanged. SetList clamps them,
        // so a vSync count of 4 shows as position 2 in a list of three.
        SetList(textureQuality, QualitySettings.masterTextureLimit, textureQualityLevel, onTextureQuality ??= OnTextureQualityChange);
        SetList(blendWeight, GraphicsListMapping.PositionOfSkinWeights(QualitySettings.skinWeights), blendWeightLevel, onBlendWeight ??= OnBlendWeightChange);
        SetList(vSync, QualitySettings.vSyncCount, vSyncLevel, onVSync ??= OnVSyncChange);
        SetList(shadowResolution, (int)QualitySettings.shadowResolution, shadowResLevel, onShadowResolution ??= OnShadowResolutionChange);
        SetList(shadowCascades, GraphicsListMapping.PositionOfCascades(QualitySettings.shadowCascades), shadowCasLevel, onShadowCascades ??= OnShadowCascadesChange);
        SetList(shadowProjecion, (int)QualitySettings.shadowProjection, shadowProjLevel, onShadowProjection ??= OnShadowProjectionChange);
        if (shadowDistance) shadowDistance.value = QualitySettings.shadowDistance;
        // Set without notifying, so that showing the current state does not raise m_fullscreen.
        if (fullscreen) fullscreen.SetIsOnWithoutNotify(Screen.fullScreen);
    }

    /// <summary>
    /// Shows the stored graphics and puts them in force. A stored quality that is not a list
    /// position is no stored choice at all (false: the engine's settings are shown); a stored
    /// custom value that does not read, or reads -1, keeps what the engine has for that list.
    /// </summary>
    bool LoadFromFacade(IConfigurationFacade facade)
    {
        int count = quality ? quality.options.Count : CustomQuality + 1;
        if (!TryStoredInt(facade, "GraphicQuality", out int stored) || stored < 0 || stored >= count)
        {
            // A missing key and a stored "-1" both give -1 and pass quietly. Text that does not
            // parse leaves 0, as int.TryParse does on failure, so it is reported, as is a position
            // past the list.
            if (stored != -1) BadValue(facade, "GraphicQuality", "the engine's settings are shown");
            return false;
        }

        if (stored != CustomQuality)
        {
            SetList(quality, stored, qualityLevel, onQuality ??= OnQualityChange);
            defaultQuality = stored;
            SetGraphicSettings(stored);
            // The list position is used as the engine's quality level, so the presets in the list
            // have to stand in the engine's order.
            QualitySettings.SetQualityLevel(stored);
            if (configActions) Debug.Log("Set Graphic Quality");
        }
        else
        {
            // Runs before the stored values so that each list has a level; otherwise the first
            // SetList would only record it and ApplyGraphics would skip it. For example, with 0
            // samples in the engine and "4" stored, the list moves from 0 to 2, antiaLevel becomes
            // 4 and its flag is raised.
            ShowEngineSettings();
            SetList(quality, CustomQuality, qualityLevel, onQuality ??= OnQualityChange);
            // The stored number is a sample count here and a cascade count in the next line, so
            // both are mapped to positions. A count the mapping does not know, such as 3, shows
            // position 0.
            if (StoredPosition(facade, "Antialiasing", out int samples)) SetList(antialiasing, GraphicsListMapping.PositionOfSamples(samples), antiaLevel, onAntialiasing ??= OnAntialiasingChange);
            if (StoredPosition(facade, "ShadowCascades", out int cascadeCount)) SetList(shadowCascades, GraphicsListMapping.PositionOfCascades(cascadeCount), shadowCasLevel, onShadowCascades ??= OnShadowCascadesChange);
            if (StoredPosition(facade, "Anisotropic", out int p)) SetList(anisotropic, p, anisoLevel, onAnisotropic ??= OnAnisotropicChange);
            if (StoredPosition(facade, "TextureQuality", out p)) SetList(textureQuality, p, textureQualityLevel, onTextureQuality ??= OnTextureQualityChange);
            if (StoredPosition(facade, "BlendWeight", out p)) SetList(blendWeight, p, blendWeightLevel, onBlendWeight ??= OnBlendWeightChange);
            if (StoredPosition(facade, "VSync", out p)) SetList(vSync, p, vSyncLevel, onVSync ??= OnVSyncChange);
            if (StoredPosition(facade, "ShadowResolution", out p)) SetList(shadowResolution, p, shadowResLevel, onShadowResolution ??= OnShadowResolutionChange);
            if (StoredPosition(facade, "ShadowProjecion", out p)) SetList(shadowProjecion, p, shadowProjLevel, onShadowProjection ??= OnShadowProjectionChange);
            ReadSlider(facade, "ShadowDistance", shadowDistance, "Graphic");
            // Puts in force what the stored values changed in the lists; the shadow distance has
            // no flag and is set each time.
            ApplyGraphics();
            if (configActions) Debug.Log("Set Values Quality");
        }
        firstLoad = false;
        return true;
    }

    static bool TryStoredInt(IConfigurationFacade facade, string key, out int value)
    {
        value = -1;
        string? text = facade.Deserialize("Graphic", key);
        return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);
    }

    bool StoredPosition(IConfigurationFacade facade, string key, out int value)
    {
        if (TryStoredInt(facade, key, out value) && value >= 0) return true;
        // Only a stored "-1" is passed over quietly, as StoreGraphics writes it for a level that
        // was never recorded. A missing key also leaves -1, but its text is not "-1", so it is
        // reported.
        if (value != -1 || facade.Deserialize("Graphic", key) != "-1") BadValue(facade, key, "the engine's setting is kept");
        return false;
    }

    void BadValue(IConfigurationFacade facade, string key, string keeping)
    {
        string? text = facade.Deserialize("Graphic", key);
        badValue.Bad(key + "=" + text, $"The stored graphics value {key} \"{text}\" is not a list position; {keeping}.");
    }

    void ReadSlider(IConfigurationFacade facade, string key, Slider? slider, string section = "Game")
    {
        if (!slider) return;
        string? text = facade.Deserialize(section, key);
        if (text == null) return;
        // The slider's own limits decide, both included. A value outside them is reported and not
        // clamped, and the slider keeps its position.
        if (ParsePrimitives.TryParseFloat(text, out float v) && float.IsFinite(v) && v >= slider.minValue && v <= slider.maxValue)
            slider.value = v;
        else badValue.Bad(key + "=" + text, $"The stored value {key} \"{text}\" is not a number from {slider.minValue} to {slider.maxValue}; the slider keeps {slider.value}.");
    }

    /// <summary>
    /// Loading can raise flags that are not the player's changes. They are dropped once the options
    /// tab is first visible, and from then on Update may turn the quality list to Custom.
    /// </summary>
    IEnumerator ActivationWait()
    {
        while (!OptionsTab || !OptionsTab.activeInHierarchy) yield return null;
        m_vSync = m_shadowResolution = m_shadowCascades = m_shadowProjecion = false;
        m_antialiasing = m_anisotropic = m_textureQuality = m_blendWeight = false;
        m_fullscreen = m_quality = false;
        firstLoad = false;
    }

    /// <summary>Clears the ten change flags and the loading state (bound to the options page's showing).</summary>
    public void OnOptionsEnabled()
    {
        // m_resolution is not cleared, so a resolution picked but not applied stays pending, and
        // the list still shows it.
        m_vSync = m_shadowResolution = m_shadowCascades = m_shadowProjecion = false;
        m_antialiasing = m_anisotropic = m_textureQuality = m_blendWeight = false;
        m_fullscreen = m_quality = false;
        firstLoad = false;
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (shadowDistanceText && shadowDistance && shadowDistance.value != shownDistance)
        {
            shownDistance = shadowDistance.value;
            shadowDistanceText.text = shownDistance.ToString(CultureInfo.CurrentCulture);
        }
        // While a preset is pending, the flags come from showing its values in the lists, and they
        // must not turn the choice into Custom.
        if (m_quality || firstLoad) return;
        if (m_anisotropic || m_antialiasing || m_blendWeight || m_shadowCascades || m_shadowProjecion || m_textureQuality || m_vSync)
        {
            SetList(quality, CustomQuality, qualityLevel, onQuality ??= OnQualityChange);
            // Covers a menu without a quality list, where SetList returns early and no handler
            // records the level.
            qualityLevel = CustomQuality;
        }
    }

    // ---- apply ----

    public void ApplyAllSettings()
    {
        var facade = Facade;
        // General
        if (facade != null)
        {
            if (volumeSlider) facade.Serialize("Game", "Volume", volumeSlider.value.ToString(CultureInfo.CurrentCulture));
            if (sensitivitySlider) facade.Serialize("Game", "Sensitivity", sensitivitySlider.value.ToString(CultureInfo.CurrentCulture));
            if (generalPage) generalPage.Store(facade);
            // Comes after the general values and the comfort rows are written, so that whoever
            // reads again on a refresh finds the new ones.
            facade.Refresh();
        }
        if (volumeSlider) AudioListener.volume = volumeSlider.value;

        // Graphics
        if (m_fullscreen && !m_resolution)
        {
            Debug.Log("fullscreen Set");
            Screen.fullScreen = fullscreen && fullscreen.isOn;
            m_fullscreen = false;
        }
        if (m_resolution)
        {
            Debug.Log("resolution Set");
            if (TryParseSize(EntryText(resolution, resolution ? resolution.value : 0), out int w, out int h))
                Screen.SetResolution(w, h, fullscreen && fullscreen.isOn);
            m_resolution = false;
        }
        if (setQuality || !m_quality)
        {
            if (m_quality)
            {
                // A picked preset goes in as a whole engine level. The flags its lists raised are
                // dropped, so that the next apply does not set them again one by one.
                QualitySettings.SetQualityLevel(qualityLevel);
                m_vSync = m_shadowResolution = m_shadowCascades = m_shadowProjecion = false;
                m_antialiasing = m_anisotropic = m_textureQuality = m_blendWeight = false;
                setQuality = m_quality = false;
            }
            else ApplyGraphics();
        }
        // Runs after the branches above, whichever was taken, and writes the recorded levels
        // rather than reading them back from the engine.
        StoreGraphics(facade);

        // Controls
        if (gameManager)
        {
            var input = gameManager.GetComponent<InputManager>();
            if (input) input.RefreshInputs();
        }
    }

    /// <summary>Puts the changed lists in force, in a fixed order, then the shadow distance.</summary>
    void ApplyGraphics()
    {
        // Each flag is cleared with its setting, so applying again without a change leaves these
        // settings alone. Sample and cascade counts go in as recorded; the texture limit and the
        // vSync count equal their positions, and the rest are mapped or clamped and cast.
        if (m_anisotropic) { QualitySettings.anisotropicFiltering = GraphicsListMapping.AnisotropicOf(anisoLevel); m_anisotropic = false; }
        if (m_blendWeight) { QualitySettings.skinWeights = GraphicsListMapping.SkinWeightsOf(blendWeightLevel); m_blendWeight = false; }
        if (m_shadowResolution) { QualitySettings.shadowResolution = (ShadowResolution)System.Math.Clamp(shadowResLevel, 0, 3); m_shadowResolution = false; }
        if (m_shadowProjecion) { QualitySettings.shadowProjection = (ShadowProjection)System.Math.Clamp(shadowProjLevel, 0, 1); m_shadowProjecion = false; }
        if (m_antialiasing) { QualitySettings.antiAliasing = antiaLevel; m_antialiasing = false; }
        if (m_textureQuality) { QualitySettings.masterTextureLimit = textureQualityLevel; m_textureQuality = false; }
        if (m_vSync) { QualitySettings.vSyncCount = vSyncLevel; m_vSync = false; }
        if (m_shadowCascades) { QualitySettings.shadowCascades = shadowCasLevel; m_shadowCascades = false; }
        if (shadowDistance) QualitySettings.shadowDistance = shadowDistance.value;
    }

    void StoreGraphics(IConfigurationFacade? facade)
    {
        if (facade == null) return;
        var c = CultureInfo.CurrentCulture;
        facade.Serialize("Graphic", "GraphicQuality", qualityLevel.ToString(c));
        // Writes the count, for instance "4" and not position 2, which LoadFromFacade maps back.
        // Whole numbers are written and read in the current culture.
        facade.Serialize("Graphic", "Antialiasing", antiaLevel.ToString(c));
        facade.Serialize("Graphic", "Anisotropic", anisoLevel.ToString(c));
        facade.Serialize("Graphic", "TextureQuality", textureQualityLevel.ToString(c));
        facade.Serialize("Graphic", "BlendWeight", blendWeightLevel.ToString(c));
        facade.Serialize("Graphic", "VSync", vSyncLevel.ToString(c));
        facade.Serialize("Graphic", "ShadowResolution", shadowResLevel.ToString(c));
        facade.Serialize("Graphic", "ShadowCascades", shadowCasLevel.ToString(c));
        facade.Serialize("Graphic", "ShadowProjecion", shadowProjLevel.ToString(c));
        // Without a slider the engine's present distance is stored, so the key still gets a real
        // value.
        facade.Serialize("Graphic", "ShadowDistance", (shadowDistance ? shadowDistance.value : QualitySettings.shadowDistance).ToString(c));
    }

    // ---- the clash dialogue ----

    public void Rewrite()
    {
        // The dialogue closes even when there is no controller or no key, so that the Apply and
        // Back buttons become usable again in any case.
        if (InputControl && RewriteKeycode != null) InputControl.Rewrite(RewriteKeycode);
        CloseDialogue();
    }

    public void BackRewrite()
    {
        if (InputControl) InputControl.BackRewrite();
        CloseDialogue();
    }

    void CloseDialogue()
    {
        if (DuplicateControl) DuplicateControl.SetActive(false);
        if (ApplyButton) ApplyButton.interactable = true;
        if (BackButton) BackButton.interactable = true;
    }

    /// <summary>Escape on the options page: it cancels an open clash dialogue and waits out a rebinding.</summary>
    public bool BackStep()
    {
        // The controls page's gamepad column (beside the dialogue in the options panel) may be the one asking or waiting.
        var panel = DuplicateControl ? DuplicateControl.transform.parent : null;
        var padColumn = panel ? panel!.gameObject.GetComponentInChildren<GamepadColumn>(true) : null;
        // The gamepad column is asked first, then the open dialogue, then a running rebinding, and
        // one step is handled at a time. True means that Escape was used up here; a running
        // rebinding uses it up without being changed by this method.
        if (padColumn && padColumn!.BackStep()) return true;
        if (DuplicateControl && DuplicateControl.activeSelf)
        {
            BackRewrite();
            return true;
        }
        return InputControl && InputControl.IsRebinding;
    }
}
