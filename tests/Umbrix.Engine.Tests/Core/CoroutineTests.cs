/*
 * Checks when coroutines resume, by letting them write tagged events with the frame number and
 * comparing those after a known number of steps. Each host step is 0.1 s, so a wait of 0.25 s ends
 * on the third frame. Frame numbers in the expected strings count from the reset in the
 * constructor, and the first step is frame 1.
 */
using System.Collections;

namespace Umbrix.Engine.Tests;

public sealed class Routines : MonoBehaviour
{
    public readonly List<string> events = [];
    /// <summary>
    /// Works for any instruction; a null one waits for the next frame.
    /// </summary>
    public IEnumerator Wait(string tag, YieldInstruction wait)
    {
        events.Add(tag + ":begin");
        yield return wait;
        events.Add(tag + ":end@" + Time.frameCount);
    }

    public IEnumerator Outer()
    {
        events.Add("outer:begin");
        yield return Inner();
        events.Add("outer:end@" + Time.frameCount);
    }

    IEnumerator Inner()
    {
        events.Add("inner:begin");
        yield return null;
        events.Add("inner:end@" + Time.frameCount);
    }
}

public class CoroutineTests
{
    readonly HeadlessHost host = new(0.1f);
    readonly Routines r;

    public CoroutineTests()
    {
        Runtime.Reset();
        r = new GameObject("r").AddComponent<Routines>();
    }

    /// <summary>
    /// The real-time wait counts the host's unscaled steps and ends at frame 3. The game-time wait
    /// gains nothing during five frames at scale 0, then needs frames 6, 7 and 8 to pass 0.25 s.
    /// </summary>
    [Fact]
    public void Game_time_waits_stall_at_time_scale_zero_and_real_time_waits_do_not()
    {
        Time.timeScale = 0f;
        r.StartCoroutine(r.Wait("game", new WaitForSeconds(0.25f)));
        r.StartCoroutine(r.Wait("real", new WaitForSecondsRealtime(0.25f)));
        host.Step(5);
        Assert.Contains("real:end@3", r.events);
        Assert.DoesNotContain(r.events, e => e.StartsWith("game:end"));

        Time.timeScale = 1f;
        host.Step(3);
        Assert.Contains("game:end@8", r.events);
    }

    /// <summary>
    /// StartCoroutine runs Outer into Inner before it returns, so both begin events exist without a
    /// step. Inner's end then lets Outer go on within the same frame.
    /// </summary>
    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_nested_routines_finish_first()
    {
        r.StartCoroutine(r.Outer());
        Assert.Equal(new[] { "outer:begin", "inner:begin" }, r.events);
        host.Step(1);
        Assert.Equal(new[] { "outer:begin", "inner:begin", "inner:end@1", "outer:end@1" }, r.events);
    }

    [Fact]
    public void Conditions_end_of_frame_and_fixed_waits_resume_in_their_phase()
    {
        bool open = false;
        r.StartCoroutine(r.Wait("until", new WaitUntil(() => open)));
        r.StartCoroutine(r.Wait("while", new WaitWhile(() => !open)));
        r.StartCoroutine(r.Wait("eof", new WaitForEndOfFrame()));
        r.StartCoroutine(r.Wait("fixed", new WaitForFixedUpdate()));
        host.Step(2);
        Assert.Contains("eof:end@1", r.events);
        Assert.Contains("fixed:end@1", r.events);
        Assert.DoesNotContain(r.events, e => e.StartsWith("until:end"));
        // Changed between steps, so frame 3 is the first to see the condition met, for both waits.
        open = true;
        host.Step(1);
        Assert.Contains("until:end@3", r.events);
        Assert.Contains("while:end@3", r.events);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        r.StartCoroutine(r.Wait("a", new WaitForSeconds(0.15f)));
        r.enabled = false;
        host.Step(2);
        Assert.Contains("a:end@2", r.events);

        r.StartCoroutine(r.Wait("b", new WaitForSeconds(0.15f)));
        // Switching off and on again must not revive the routine; the four steps that follow are
        // more than the 0.15 s it would need.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        host.Step(4);
        Assert.DoesNotContain(r.events, e => e.StartsWith("b:end"));
    }

    /// <summary>
    /// The child itself is never switched off, only its parent. Comparing the whole list proves
    /// that no end event was added.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_stops_the_routines_of_its_children()
    {
        var parent = new GameObject("parent");
        r.transform.SetParent(parent.transform);
        r.StartCoroutine(r.Wait("child", new WaitForSeconds(0.15f)));
        host.Step(1);
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step(4);
        Assert.Equal(new[] { "child:begin" }, r.events);
    }

    [Fact]
    public void Stop_coroutine_and_waiting_on_another_routine()
    {
        // 0.35 s is passed at frame 4, and the routine waiting on this one resumes in that same
        // frame.
        var inner = r.StartCoroutine(r.Wait("inner", new WaitForSeconds(0.35f)));
        r.StartCoroutine(WaitFor(inner));
        var stopped = r.StartCoroutine(r.Wait("stopped", null!));
        // Stopped before any step, so only its begin event can exist.
        r.StopCoroutine(stopped);
        host.Step(6);
        Assert.Contains("inner:end@4", r.events);
        Assert.Contains("after-inner@4", r.events);
        Assert.DoesNotContain(r.events, e => e.StartsWith("stopped:end"));
    }

    IEnumerator WaitFor(Coroutine c)
    {
        yield return c;
        r.events.Add("after-inner@" + Time.frameCount);
    }
}
