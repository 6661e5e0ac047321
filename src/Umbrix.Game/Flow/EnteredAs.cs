using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Switches its target on only when the scene was entered under one of the given names. The test
/// room and the gallery stand in for levels 1 and 2: entered from the menu as "Level1" or "Level2"
/// they play the level intro and have an exit; opened under their own names they stay plain test
/// rooms.
/// </summary>
public class EnteredAs : MonoBehaviour
{
    public string[] sceneNames = [];
    public GameObject? target;

    protected override void Awake()
    {
        if (!target) return;
        string entered = gameObject.scene.name;
        bool match = false;
        for (int i = 0; i < sceneNames.Length; i++) if (sceneNames[i] == entered) match = true;
        target.SetActive(match);
    }
}
