/*
 * Tests how the menu's Manager stores the first launch, counts down to three character unlocks,
 * remembers the chosen character and opens the second level. Build makes a fresh menu, and a step
 * of the host runs the manager against it. Time comes from the field now, which LocalClock reads
 * through a lambda, so tests move it by hand. A restart of the game is played by Runtime.Reset
 * followed by another Build, with the preferences as the link between the two runs.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The main menu's manager on a small menu built in code, with the wall clock in the test's hand.</summary>
public sealed class ManagerTests : IDisposable
{
    const ulong Start = 638_700_000_000_000_000;
    readonly TempDataFolder data = new();
    readonly HeadlessHost host = new();
    ulong now = Start;

    /// <summary>
    /// The lambda reads the field on each call, so a later change to now reaches the manager
    /// without setting the source again.
    /// </summary>
    public ManagerTests() => LocalClock.Source = () => now;

    public void Dispose()
    {
        LocalClock.Source = null;
        data.Dispose();
    }

    /// <summary>
    /// Forward only: the amount is cast to an unsigned number, so tests that set the clock back
    /// assign now directly.
    /// </summary>
    void Advance(double seconds) => now += (ulong)(seconds * LocalClock.TicksPerSecond);

    /// <summary>
    /// Markers are indexed by character number, 0 to 3. Buttons and countdowns leave out Talbrin,
    /// who has no wait, so index 0 there is Dulvey, character 1.
    /// </summary>
    sealed record Menu(Manager Manager, GameObject[] Markers, Button[] Buttons, Text[] Countdowns, Button Level2);

    /// <summary>
    /// Wires the manager while its object is inactive, so it starts with its references in place.
    /// The waits are 1, 2 and 61 hours.
    /// </summary>
    static Menu Build()
    {
        var go = new GameObject("MENUMANAGER");
        go.SetActive(false);
        var m = go.AddComponent<Manager>();
        var markers = new GameObject[4];
        for (int i = 0; i < 4; i++) markers[i] = new GameObject("Marker" + i);
        var buttons = new Button[3];
        var texts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            buttons[i] = new GameObject("Button" + i).AddComponent<Button>();
            // Starts locked, so a button that is interactable later was opened by the manager.
            buttons[i].interactable = false;
            texts[i] = new GameObject("Countdown" + i).AddComponent<Text>();
        }
        var level2 = new GameObject("Level2").AddComponent<Button>();
        level2.interactable = false;
        m.talbrinselected = markers[0];
        (m.dulvey, m.timedulvey, m.dulveytime, m.dulveyselected) = (buttons[0], texts[0], 3600f, markers[1]);
        (m.mokesh, m.timemokesh, m.mokeshtime, m.mokeshselected) = (buttons[1], texts[1], 7200f, markers[2]);
        (m.vornak, m.timevornak, m.vornaktime, m.vornakselected) = (buttons[2], texts[2], 61 * 3600f, markers[3]);
        m.level1 = level2;
        go.SetActive(true);
        return new Menu(m, markers, buttons, texts, level2);
    }

    [Fact]
    public void The_first_launch_stores_the_time_and_character_0_and_shows_the_full_waits()
    {
        var menu = Build();
        host.Step();
        Assert.Equal(0, PlayerPrefs.GetInt("chacater"));
        Assert.Equal(Start.ToString(), PlayerPrefs.GetString("time"));
        // The third wait is 61 hours but reads 01:00:00, because the hours in the text wrap at 60.
        // The button still keeps to the full wait.
        Assert.Equal(["01:00:00", "02:00:00", "01:00:00"], menu.Countdowns.Select(t => t.text));
        Assert.All(menu.Buttons, b => Assert.False(b.interactable));
        Assert.True(menu.Markers[0].activeSelf);
        Assert.Contains(Debug.Memory.Entries, e => e.Message == "Analytics event: Talbrin");
    }

    [Fact]
    public void Waiting_goes_on_while_the_game_is_closed_and_unlocks_at_exactly_the_time()
    {
        Build();
        host.Step();

        // The game closes and opens again 59 min 30 s later: the countdown takes up from the first launch.
        Runtime.Reset();
        PlayerPrefs.Reload();
        Advance(3570);
        var menu = Build();
        host.Step();
        // 3,600 s of waiting less 3,570 s elapsed leaves 30 s.
        Assert.Equal("00:00:30", menu.Countdowns[0].text);
        Assert.False(menu.Buttons[0].interactable);

        Advance(29);
        host.Step();
        Assert.Equal("00:00:01", menu.Countdowns[0].text);
        Assert.False(menu.Buttons[0].interactable);

        // 3,570 + 29 + 1 = 3,600 s: the unlock comes when the elapsed time equals the wait, not a
        // second after it.
        Advance(1);
        host.Step();
        Assert.True(menu.Buttons[0].interactable);
        Assert.False(menu.Countdowns[0].gameObject.activeSelf);
        Assert.False(menu.Buttons[1].interactable);

        // Setting the clock back does not lock it again, nor does it unlock the others.
        now = Start - LocalClock.TicksPerSecond * 100;
        host.Step();
        Assert.True(menu.Buttons[0].interactable);
        Assert.False(menu.Buttons[1].interactable);
        Assert.Equal("02:00:00", menu.Countdowns[1].text);
    }

    [Fact]
    public void A_clock_set_before_the_first_launch_unlocks_nobody()
    {
        PlayerPrefs.SetInt("chacater", 0);
        PlayerPrefs.SetString("time", Start.ToString());
        // One day before the stored launch. Ticks are unsigned, so a plain subtraction would wrap
        // round to a huge elapsed time and unlock everybody.
        now = Start - LocalClock.TicksPerSecond * 86400;
        var menu = Build();
        host.Step();
        Assert.All(menu.Buttons, b => Assert.False(b.interactable));
        Assert.Equal("01:00:00", menu.Countdowns[0].text);
    }

    [Fact]
    public void Selecting_a_character_stores_it_sends_its_name_and_marks_only_it()
    {
        var menu = Build();
        host.Step();
        // Drops the start-up entries, so the event found below comes from this selection.
        Debug.Memory.Clear();
        menu.Manager.SelectCharacter(2);
        Assert.Equal(2, PlayerPrefs.GetInt("chacater"));
        Assert.Equal(2, menu.Manager.characterselected);
        Assert.Equal([false, false, true, false], menu.Markers.Select(m => m.activeSelf));
        Assert.Contains(Debug.Memory.Entries, e => e.Message == "Analytics event: Mokesh");

        // The next menu start selects the stored character again.
        Runtime.Reset();
        PlayerPrefs.Reload();
        menu = Build();
        host.Step();
        Assert.Equal([false, false, true, false], menu.Markers.Select(m => m.activeSelf));
    }

    /// <summary>
    /// The value 3 shows that anything from 1 up opens the level, not just 1 itself.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void The_second_level_opens_once_a_level_is_won(int stored, bool open)
    {
        PlayerPrefs.SetInt("level", stored);
        var menu = Build();
        host.Step();
        Assert.Equal(open, menu.Level2.interactable);
    }

    [Fact]
    public void A_damaged_first_launch_time_restarts_the_count_with_a_warning()
    {
        // With a character stored, this is not a first launch; the time is the only damaged part.
        PlayerPrefs.SetInt("chacater", 1);
        PlayerPrefs.SetString("time", "yesterday");
        var menu = Build();
        host.Step();
        Assert.Equal(Start.ToString(), PlayerPrefs.GetString("time"));
        Assert.Equal("01:00:00", menu.Countdowns[0].text);
        Assert.Contains(Debug.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"yesterday\""));
    }

    [Fact]
    public void Deleting_the_preferences_starts_the_waiting_again_at_the_next_start()
    {
        var menu = Build();
        host.Step();
        // Moves the clock past Dulvey's wait, so the full hour shown after the restart can only
        // come from a newly stored time, which must equal now and not Start.
        Advance(3600);
        menu.Manager.deletpref();
        Assert.False(PlayerPrefs.HasKey("time"));
        Runtime.Reset();
        menu = Build();
        host.Step();
        Assert.Equal(now.ToString(), PlayerPrefs.GetString("time"));
        Assert.Equal("01:00:00", menu.Countdowns[0].text);
    }
}
