
/*
 * Checks how a message sent by method name finds its receivers: on one object, up through its
 * parents or down through its children. Receiver logs each call in its own list, so a test can
 * tell who was reached and with what argument. Unanswered messages are judged by the errors in
 * Debug.Memory, which the constructor clears.
 */
namespace Umbrix.Engine.Tests;

public sealed class Receiver : MonoBehaviour
{
    public readonly List<string> got = [];
    public void UseObject() => got.Add("UseObject");
    public void ApplyDamage(float amount) => got.Add($"ApplyDamage {amount}");
    /// <summary>
    /// Private, yet the broadcast below reaches it, so the lookup by name is not limited to public
    /// methods.
    /// </summary>
    void Hidden() => got.Add("Hidden");
}

public class MessageTests
{
    public MessageTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    [Fact]
    public void Messages_reach_every_receiver_in_the_chosen_scope()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var a = root.AddComponent<Receiver>();
        var b1 = mid.AddComponent<Receiver>();
        var b2 = mid.AddComponent<Receiver>();
        var c = leaf.AddComponent<Receiver>();

        mid.SendMessage("UseObject");
        // Both receivers on mid answer, while its parent and its child stay untouched.
        Assert.Equal((0, 1, 1, 0), (a.got.Count, b1.got.Count, b2.got.Count, c.got.Count));

        leaf.SendMessageUpwards("ApplyDamage", 5f);
        Assert.Equal("ApplyDamage 5", a.got[^1]);
        Assert.Equal("ApplyDamage 5", c.got[^1]);

        root.BroadcastMessage("Hidden");
        Assert.All(new[] { a, b1, b2, c }, r => Assert.Equal("Hidden", r.got[^1]));
    }

    [Fact]
    public void An_unanswered_message_is_an_error_only_when_a_receiver_is_required()
    {
        var go = new GameObject("x");
        go.AddComponent<Receiver>();
        go.SendMessage("NobodyHome");
        Assert.Empty(Debug.Memory.OfLevel(LogLevel.Error));
        // The null is the message's argument; it has to be passed to get to the options.
        go.SendMessage("NobodyHome", null, SendMessageOptions.RequireReceiver);
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void An_int_argument_reaches_a_float_parameter_and_disabled_components_still_answer()
    {
        var r = new GameObject("x").AddComponent<Receiver>();
        // Disabling the component does not silence it, whereas deactivating its whole object does,
        // as the next test shows.
        r.enabled = false;
        r.SendMessage("ApplyDamage", 3);
        Assert.Equal("ApplyDamage 3", r.got.Single());
    }

    [Fact]
    public void Inactive_objects_get_no_messages()
    {
        var r = new GameObject("x").AddComponent<Receiver>();
        r.gameObject.SetActive(false);
        r.gameObject.SendMessage("UseObject");
        Assert.Empty(r.got);
    }
}
