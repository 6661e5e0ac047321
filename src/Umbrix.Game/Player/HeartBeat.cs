/*
 * Enabling looks up the Animation on m_animation and starts the clip; Update then keeps its speed
 * current.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Plays the heartbeat clip whenever it is switched on, at <see cref="beatSpeed"/>.</summary>
public class HeartBeat : MonoBehaviour
{
    public GameObject? m_animation;
    public string heartAnimation = "HeartBeat";
    public float beatSpeed = 1f;

    Animation? player;

    protected override void OnEnable()
    {
        // Looked up only here, so a replaced m_animation counts from the next enable.
        player = m_animation != null ? m_animation.GetComponent<Animation>() : null;
        player?.Play(heartAnimation);
    }

    protected override void Update()
    {
        if (player == null) return;
        var state = player[heartAnimation];
        // Written every frame, so beatSpeed can change mid-clip.
        if (state != null) state.speed = beatSpeed;
    }
}
