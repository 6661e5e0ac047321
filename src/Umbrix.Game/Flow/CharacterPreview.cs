using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The main menu's 3D figure of the selected character: one figure per character index, the chosen
/// one shown on the plinth, the others hidden. The character buttons call <see cref="Show"/>
/// beside the manager's selection.
/// </summary>
public class CharacterPreview : MonoBehaviour
{
    public GameObject?[] figures = [];
    public Text? nameText;
    public int shown = -1;

    protected override void Start() => Show(PlayerPrefs.GetInt("chacater"));

    public void Show(int character)
    {
        if ((uint)character >= (uint)figures.Length) character = 0;
        for (int i = 0; i < figures.Length; i++)
            if (figures[i]) figures[i]!.SetActive(i == character);
        shown = character;
        if (nameText && character < Manager.CharacterNames.Length) nameText.text = Manager.CharacterNames[character];
    }

    /// <summary>The figure on the plinth now, if any.</summary>
    public GameObject? Current => (uint)shown < (uint)figures.Length ? figures[shown] : null;
}
