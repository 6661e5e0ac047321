using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Answers a use press on its object with a hint naming the bound key, e.g.
/// Press "F" to switch the flashlight on.
/// </summary>
public class KeyHintManager : MonoBehaviour
{
    public ScriptManager? scriptManager;
    /// <summary>The action whose key the hint names.</summary>
    public string InputKey = "";
    /// <summary>The rest of the hint after the key.</summary>
    public string HintText = "";

    Umbrix_GameManager? gameManager;
    InputManager? inputManager;
    BoundKey? binding;

    public Engine.KeyCode Key => binding?.Key ?? Engine.KeyCode.None;

    protected override void Start()
    {
        if (!scriptManager) return;
        gameManager = scriptManager.GameManager;
        inputManager = scriptManager.inputManager;
        binding = new BoundKey(InputKey);
    }

    protected override void Update()
    {
        // An unbound or unreadable action keeps the last key (at first None) and warns once.
        if (inputManager && binding != null && inputManager.InputsCount() > 0) binding.Read(inputManager);
    }

    public void UseObject()
    {
        if (gameManager) gameManager.ShowHint("Press \"" + Key + "\" " + HintText);
    }
}
