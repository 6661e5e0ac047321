
/*
 * Checks EventList, which finds methods by component and method name on a target object and calls
 * them with stored arguments. Lamp records each call it receives, so order and arguments can be
 * compared as strings. A last test, apart from events, checks the limit on frame time.
 */
namespace Umbrix.Engine.Tests;

public sealed class Lamp : MonoBehaviour
{
    public readonly List<string> calls = [];
    public void SwitchOn() => calls.Add("on");
    public void SetLevel(float v) => calls.Add($"level {v}");
    public void Say(string s) => calls.Add(s);
    /// <summary>
    /// Not public, so binding to it must fail; if it were called, "private" would show up in the
    /// list.
    /// </summary>
    void Private() => calls.Add("private");
}

public class EventListTests
{
    public EventListTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    [Fact]
    public void Bound_calls_run_in_order_with_their_constant_arguments_and_code_listeners_last()
    {
        var go = new GameObject("lamp");
        var lamp = go.AddComponent<Lamp>();
        var list = new EventList();
        list.calls.Add(new EventCall { target = go, component = "Lamp", method = "SwitchOn" });
        list.calls.Add(new EventCall { target = go, component = "Lamp", method = "SetLevel", argument = EventArgument.Float, floatArgument = 0.5f });
        list.calls.Add(new EventCall { target = go, component = "Lamp", method = "Say", argument = EventArgument.String, stringArgument = "hi" });
        // The name GameObject reaches the target object itself instead of a component on it. This
        // call switches the object off, and the listener must still run after it.
        list.calls.Add(new EventCall { target = go, component = "GameObject", method = "SetActive", argument = EventArgument.Bool, boolArgument = false });
        list.AddListener(() => lamp.calls.Add("listener"));
        list.Invoke();
        Assert.Equal(new[] { "on", "level 0.5", "hi", "listener" }, lamp.calls);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void Only_public_methods_bind_and_a_broken_call_warns_once_without_stopping_the_rest()
    {
        var go = new GameObject("lamp");
        var lamp = go.AddComponent<Lamp>();
        var list = new EventList();
        list.calls.Add(new EventCall { target = go, component = "Lamp", method = "Private" });
        list.calls.Add(new EventCall { target = go, component = "Missing", method = "SwitchOn" });
        list.calls.Add(new EventCall { target = go, component = "Lamp", method = "SwitchOn" });
        list.Invoke();
        list.Invoke();
        Assert.Equal(new[] { "on", "on" }, lamp.calls);
        // Two broken calls over two invokes give 2 warnings, not 4, while the working call behind
        // them runs both times.
        Assert.Equal(2, Debug.Memory.OfLevel(LogLevel.Warning).Count());
    }

    /// <summary>
    /// A frame of 5 s counts as 1/3 s in both the delta and the running time.
    /// </summary>
    [Fact]
    public void A_long_frame_is_clamped_to_a_third_of_a_second()
    {
        new HeadlessHost(5f).Step(1);
        Assert.Equal(1f / 3f, Time.deltaTime, 4);
        Assert.Equal(1f / 3f, Time.time, 4);
    }
}
