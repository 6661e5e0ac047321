/*
 * Checks that the help text fills its template from the key bindings in the configuration file and
 * catches up with a rebinding made while its object was inactive.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class BoundKeysTextTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void The_help_text_names_the_bound_keys_and_follows_a_rebinding_made_while_it_was_hidden()
    {
        data.WriteFile("GameConfig", "[Input]\nForward \"W\"\nLeft \"A\"\nBackward \"S\"\nRight \"D\"\nUse \"E\"\nFire \"Mouse0\"\nThrow \"None\"");
        Text? text = null;
        var level = new TestLevel(l =>
        {
            var help = l.Root("Help");
            text = help.AddComponent<Text>();
            // {Lean} has no entry in the file and "{open" has no closing brace, so both stay as
            // written. Throw is bound to None and reads "unbound".
            help.AddComponent<BoundKeysText>().template = "{Forward}{Left}{Backward}{Right} move   {Use} use   {Fire} turn   {Throw} throw   {Lean} lean   {open";
        });
        level.Step(3);
        Assert.Equal("WASD move   E use   left button turn   unbound throw   {Lean} lean   {open", text!.text);

        text.gameObject.SetActive(false);
        level.Manager.Serialize("Input", "Use", "F");
        level.Input.RefreshInputs();
        level.Host.StepSeconds(3f);   // the refresh window ends while the text is hidden
        text.gameObject.SetActive(true);
        // No refresh is running by now, so the text must read the bindings again on being shown.
        level.Step(2);
        Assert.Equal("WASD move   F use   left button turn   unbound throw   {Lean} lean   {open", text.text);
        Assert.Empty(Debug.Memory.OfLevel(LogLevel.Error));
    }
}
