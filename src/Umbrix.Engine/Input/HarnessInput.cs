
namespace Umbrix.Engine;

/// <summary>Scripted input for a <see cref="GameHarness"/>: <c>var input = harness.ScriptInput();</c>.</summary>
public static class HarnessInput
{
    /// <summary>The harness's input script, installed on first use (the harness's reset drops earlier ones).</summary>
    public static ScriptedInput ScriptInput(this GameHarness harness)
    {
        _ = harness;
        return InputSystem.Instance.Backend as ScriptedInput ?? ScriptedInput.Install();
    }
}
