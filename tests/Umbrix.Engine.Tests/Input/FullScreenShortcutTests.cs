namespace Umbrix.Engine.Tests;

/// <summary>Alt+Enter switches full screen, and its Enter never reaches the game or a menu.</summary>
public sealed class FullScreenShortcutTests : IDisposable
{
    public FullScreenShortcutTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    [Fact]
    public void Alt_enter_toggles_full_screen_and_swallows_its_enter_while_plain_enter_still_submits()
    {
        var h = GameHarness.Empty();
        var input = ScriptedInput.Install();
        h.Step();
        bool enterSeen = false;

        void Frame() { h.Step(); enterSeen |= Input.GetKeyDown(KeyCode.Return) || Input.GetKey(KeyCode.Return); }

        input.Hold(KeyCode.LeftAlt).Hold(KeyCode.Return);
        Frame();
        Assert.True(Screen.fullScreen);
        Frame(); Frame();   // Enter still held: still the shortcut's
        input.Release(KeyCode.LeftAlt);
        Frame();            // Alt let go first: the held Enter does not turn into a press
        input.ReleaseAll();
        Frame();
        Assert.False(enterSeen);
        Assert.True(Screen.fullScreen, "one press, one switch");

        input.Hold(KeyCode.RightAlt).Press(KeyCode.KeypadEnter);
        Frame();
        Assert.False(Screen.fullScreen);
        input.ReleaseAll();
        Frame();

        input.Press(KeyCode.Return);
        h.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Return));
        Assert.False(Screen.fullScreen);
    }
}
