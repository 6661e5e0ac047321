/*
 * Checks that a used object shows a hint naming the key currently bound to its action. The config
 * file is written first, then the level is built with the HUD and two hint objects, and each use
 * is sent as a message whose result is read from the HUD's hint text.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class KeyHintManagerTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void A_use_names_the_bound_key_and_follows_a_rebinding()
    {
        // Written before the level exists so that it starts from these bindings; "Zap" is
        // deliberately not a key name.
        data.WriteFile("GameConfig", "[Input]\nFlashlight \"F\"\nUse \"Zap\"");
        HudWidgets? hud = null;
        KeyHintManager? torch = null, broken = null;
        var level = new TestLevel(l =>
        {
            hud = HudWidgets.Build(l);
            torch = KeyHint(l, "Torch", "Flashlight", "to switch the flashlight on");
            broken = KeyHint(l, "Switch", "Use", "to use it");
        });
        level.Step(20);

        torch!.gameObject.SendMessage("UseObject");
        Assert.Equal("Press \"F\" to switch the flashlight on", hud!.Hint.text);

        // A binding that names no key is reported once; the hint and the other components go on.
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning), e => e.Message.Contains("Zap"));
        broken!.gameObject.SendMessage("UseObject");
        // Only the ending is checked, which leaves open what stands in for the unknown key.
        Assert.EndsWith(" to use it", hud.Hint.text);

        // The order matters: the new key is stored, the inputs are read again, and a frame runs
        // before the next use.
        level.Manager.Serialize("Input", "Flashlight", "L");
        level.Input.RefreshInputs();
        level.Step();
        torch.gameObject.SendMessage("UseObject");
        Assert.Equal("Press \"L\" to switch the flashlight on", hud.Hint.text);
    }

    /// <summary>
    /// Called inside the level's construction callback, so the fields are set before the test steps
    /// its first frame.
    /// </summary>
    static KeyHintManager KeyHint(TestLevel level, string name, string action, string rest)
    {
        var hint = level.Root(name).AddComponent<KeyHintManager>();
        hint.scriptManager = level.Scripts;
        hint.InputKey = action;
        hint.HintText = rest;
        return hint;
    }
}
