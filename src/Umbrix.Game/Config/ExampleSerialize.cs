using Valdrane.Configuration;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>A test panel for the configuration file: three text fields (section, key, value) and buttons bound to the operations below.</summary>
public class ExampleSerialize : MonoBehaviour
{
    readonly ConfigManager config = new();
    public string ConfigName = "GameConfig";
    public bool showDebug;
    public bool usePlayerPrefs;
    public InputField? Section;
    public InputField? Key;
    public InputField? Value;

    protected override void Start()
    {
        string name = usePlayerPrefs ? ConfigFileName.Stored(ConfigName) : ConfigName;
        config.Setup(showDebug, name.Length > 0 ? name : ConfigName);
    }

    static string TextOf(InputField? field) => field ? field.text : "";

    public void SerializeValue() => config.Serialize(TextOf(Section), TextOf(Key), TextOf(Value));

    /// <summary>Puts the stored value into the value field, or empties it when there is none.</summary>
    public void DeserializeValue()
    {
        if (Value) Value.text = config.Deserialize(TextOf(Section), TextOf(Key)) ?? "";
    }

    public void RemoveKey() => config.RemoveSectionKey(TextOf(Section), TextOf(Key));

    public void RemoveSection() => config.RemoveSection(TextOf(Section));

    public void RemoveFile() => config.RemoveFile(ConfigName);
}
