using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Holds the breathing clip still (its idle clip) while the player aims: while the key bound to
/// "Zoom" is held (the right button until the bindings are read).
/// </summary>
public class BreathAnim : MonoBehaviour
{
    public Animation? anim;
    public string breathAnim = "Breath";
    public string idleAnim = "BreathIdle";
    public InputManager? inputManager;

    readonly BindingConsumer bindings = new();
    readonly BoundKey aimKey = new("Zoom", KeyCode.Mouse1);

    protected override void Start()
    {
        if (inputManager == null)
        {
            var gm = GameObject.Find("GAMEMANAGER");
            inputManager = gm != null ? gm.GetComponent<InputManager>() : null;
        }
    }

    protected override void Update()
    {
        if (bindings.ShouldRead(inputManager)) aimKey.Read(inputManager!);
        if (anim == null) return;
        if (aimKey.Held) anim.CrossFade(idleAnim);
        else anim.Play(breathAnim);
    }
}
