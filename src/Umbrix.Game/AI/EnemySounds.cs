using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What the player hears of the enemy: heavy steps at the pace it walks or runs (the agent's
/// speed, a stride apart), and a slow, rasping breath every few seconds while it lives. Each
/// plays on its own source below the enemy, so the subtitles can name it (see <see cref="SoundCaption"/>).
/// </summary>
public sealed class EnemySounds : MonoBehaviour
{
    public AudioSource? stepSource;
    public AudioSource? breathSource;
    public AudioClip[] steps = [];
    public AudioClip? breath;
    /// <summary>Metres between two steps.</summary>
    public float stride = 0.9f;
    /// <summary>Seconds between two breaths.</summary>
    public float breathEvery = 5f;
    /// <summary>Slower than this (metres a second) and the enemy is standing: no steps.</summary>
    public float standingSpeed = 0.3f;

    NavMeshAgent? agent;
    NPCHealth? health;
    float walked, nextBreath;
    int nextStep;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        health = GetComponent<NPCHealth>();
        if (!float.IsFinite(stride) || stride <= 0.05f) stride = 0.9f;
        if (!float.IsFinite(breathEvery) || breathEvery <= 0.5f) breathEvery = 5f;
        // Enemies placed together do not breathe in step.
        nextBreath = Time.time + Umbrix.Engine.Random.Range(1f, breathEvery);
    }

    protected override void Update()
    {
        // Dead, or a figure on show with its agent switched off (the menu's plinth): silent.
        if ((health && health.IsDead) || !agent || !agent.isActiveAndEnabled) return;
        float speed = agent.velocity.Length();
        if (speed > standingSpeed && steps.Length > 0)
        {
            walked += speed * Time.deltaTime;
            if (walked >= stride)
            {
                walked -= stride;
                if (stepSource && stepSource.isActiveAndEnabled) stepSource.PlayOneShot(steps[nextStep]);
                nextStep = (nextStep + 1) % steps.Length;
            }
        }
        else walked = stride * 0.5f;   // the first step comes soon after it sets off

        if (breath && Time.time >= nextBreath)
        {
            nextBreath = Time.time + breathEvery;
            if (breathSource && breathSource.isActiveAndEnabled) breathSource.PlayOneShot(breath);
        }
    }
}
