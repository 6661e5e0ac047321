using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>A flame's light: its intensity wavers around the designer's value.</summary>
public sealed class LightFlicker : MonoBehaviour
{
    public float amount = 0.25f;
    public float speed = 9f;

    Light? lamp;
    float baseIntensity;
    float phase;

    protected override void Awake()
    {
        lamp = GetComponent<Light>();
        if (lamp != null) baseIntensity = lamp.intensity;
        phase = Umbrix.Engine.Random.Range(0f, 100f);
    }

    protected override void Update()
    {
        if (lamp == null) return;
        phase += Time.deltaTime * speed;
        // Two unrelated waves read as a flame, one reads as a lamp on a dimmer.
        float wave = 0.6f * MathF.Sin(phase) + 0.4f * MathF.Sin(phase * 2.37f + 1.3f);
        lamp.intensity = baseIntensity * (1f + amount * wave);
    }
}
