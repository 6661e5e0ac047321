using System.Text.Json;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The game's part of the run report: the player (position, health, posture), the inventory's
/// items with their counts, each enemy's state and position, and every door, drawer, lever and
/// valve with its state, so that a script can check that a key was used (its door is unlocked)
/// and a door stands open.
/// </summary>
public sealed class GameRunReport : IRunReportSection
{
    public void WriteReport(Utf8JsonWriter json)
    {
        var player = EngineObject.FindObjectOfType<PlayerController>();
        if (player != null)
        {
            json.WriteStartObject("player");
            RunReport.WriteVector(json, "position", player.transform.position);
            var health = player.GetComponent<HealthManager>() ?? EngineObject.FindObjectOfType<HealthManager>();
            if (health != null)
            {
                json.WriteNumber("health", Math.Round(health.Health, 3));
                json.WriteNumber("maximumHealth", health.maximumHealth);
            }
            json.WriteString("posture", PostureName(player.state));
            json.WriteEndObject();
        }
        else json.WriteNull("player");

        json.WriteStartArray("inventory");
        var inventory = EngineObject.FindObjectOfType<Inventory>();
        if (inventory != null)
        {
            for (int i = 0; i < inventory.slots.Count; i++)
            {
                var data = inventory.DataInSlot(i);
                if (data?.item == null) continue;
                json.WriteStartObject();
                json.WriteString("item", data.item.Title);
                json.WriteNumber("id", data.item.ID);
                json.WriteNumber("count", data.amount);
                json.WriteNumber("slot", i);
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();

        // enemies and anything else that walks on its own, with what it is doing
        json.WriteStartArray("agents");
        foreach (var a in EngineObject.FindObjectsOfType<IDebugOverlayAgent>())
        {
            json.WriteStartObject();
            if (a is Component c) json.WriteString("name", PathOf(c.transform));
            json.WriteString("state", a.OverlayState);
            RunReport.WriteVector(json, "position", a is Component at ? at.transform.position : a.OverlayPosition);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("fixtures");
        foreach (var d in EngineObject.FindObjectsOfType<DynamicObject>())
        {
            json.WriteStartObject();
            json.WriteString("name", PathOf(d.transform));
            json.WriteString("kind", d.dynamicType.ToString());
            json.WriteString("use", d.useType.ToString());
            if (d.keyID >= 0) json.WriteNumber("keyID", d.keyID);
            json.WriteBoolean("unlocked", d.isUnlocked);
            json.WriteBoolean("open", d.isOpen);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    public static string PostureName(int state) => state switch { 0 => "standing", 1 => "crouched", 2 => "low", _ => state.ToString() };

    static string PathOf(Transform t)
    {
        string path = t.gameObject.name;
        for (var p = t.parent; p != null; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
    }
}
