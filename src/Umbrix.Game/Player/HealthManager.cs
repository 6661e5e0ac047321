using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The player's health and the health interface of the whole game: falls, the enemy and medical
/// items call <see cref="ApplyDamage"/> and <see cref="ApplyHeal"/>. Shows the number on the HUD,
/// turns it red at low health, flashes the pain image after a hit, and restarts the level when the
/// health reaches 0.9 or less.
/// </summary>
public class HealthManager : MonoBehaviour, IPlayerHealth
{
    public MonoBehaviour? rewardedVideoAds;
    public ScriptManager? scriptManager;
    public float Health = 100f;
    public float maximumHealth = 200f;
    public Texture2D? PainTexture;
    public AudioClip? AudioDamage;
    public Color HealtColor = new(255f, 255f, 255f, 1f);
    public Color LowHealtColor = new(0.9f, 0f, 0f, 1f);
    [NonSerialized] public bool isMaximum;

    const float lowHealth = 15f;
    const float deathHealth = 0.9f;
    const float painSeconds = 2f;
    const string maximumHealthWarning = "You have maximum health";

    Umbrix_GameManager? gameManager;
    Text? healthText;
    Color CurColor = new(0f, 0f, 0f, 1f);
    float FadeDamage;
    readonly HealthNumber number = new();

    /// <summary>Seconds of pain image left (2 right after a hit).</summary>
    public float painFade => FadeDamage;

    protected override void Start()
    {
        gameManager = scriptManager != null ? scriptManager.GameManager : null;
        healthText = gameManager != null ? gameManager.HealthText : null;
        if (rewardedVideoAds == null) rewardedVideoAds = RewardedVideoLookup.Find();
        FadeDamage = 0f;
        CurColor = HealtColor;
    }

    public void ApplyDamage(float damage)
    {
        if (Health <= 0f) return;
        Health -= damage;
        if (AudioDamage != null) AudioSource.PlayClipAtPoint(AudioDamage, transform.position, 1f);
        FadeDamage = painSeconds;
    }

    public void ApplyHeal(float heal)
    {
        if (isMaximum)
        {
            // The HUD's warning notification is answered by the game manager's object.
            if (gameManager) gameManager.SendMessage("WarningMessage", maximumHealthWarning);
            return;
        }
        if (Health > 0f) Health += heal;
    }

    /// <summary>The shared wave: cos((game clock + offset) × rate) × amp.</summary>
    public static float Seno(float rate, float amp, float offset)
        => MathF.Cos((Time.time + offset) * rate) * amp;

    protected override void Update()
    {
        if (healthText != null)
        {
            healthText.text = number.Format(Health);
            healthText.color = CurColor;
        }

        // The blend starts from the current colour each frame: once low, the number stays red.
        if (Health <= lowHealth)
            CurColor = Color.Lerp(CurColor, LowHealtColor, 0.5f + Seno(6f, 0.1f, 0f) * 5f);

        if (FadeDamage > 0f) FadeDamage -= Time.deltaTime;

        if (Health <= deathHealth)
        {
            RunReport.PlayerDied();
            PlayerAnalytics.Send("death" + SceneManager.GetActiveScene().name);
            if (rewardedVideoAds) rewardedVideoAds.SendMessage("ShowRewardedAd");
            Health = 0f;
            SceneManager.LoadScene(SceneManager.GetActiveScene().name);
            return;
        }

        if (Health >= maximumHealth) Health = maximumHealth;
        isMaximum = Health >= maximumHealth;
    }

    protected override void OnGUI()
    {
        if (FadeDamage <= 0f || PainTexture == null) return;
        GUI.color = new Color(1f, 1f, 1f, FadeDamage);
        GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), PainTexture);
        GUI.color = Color.white;
    }
}
