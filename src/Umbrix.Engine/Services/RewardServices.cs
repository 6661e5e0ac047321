namespace Umbrix.Engine;

/// <summary>A prize of the local rewards services: what it is and how many.</summary>
public readonly record struct Reward(string unit, int reward);

/// <summary>The local timed-rewards service: prizes claimed by index; listeners hear each claim.</summary>
public static class TimedRewards
{
    public static readonly List<Reward> rewards = [new("coins", 50), new("coins", 100), new("batteries", 1)];

    public static event Action<int>? OnPrizeClaimed;

    public static Reward GetReward(int index) => (uint)index < (uint)rewards.Count ? rewards[index] : new Reward("", 0);

    /// <summary>Claims prize <paramref name="index"/> (the service's own panel, or a test).</summary>
    public static void Claim(int index) => OnPrizeClaimed?.Invoke(index);
}

/// <summary>The local daily-rewards service: one prize per day of a streak; one instance.</summary>
public sealed class DailyRewards
{
    public static DailyRewards Instance { get; } = new();

    public static event Action<int>? onClaimPrize;

    public readonly List<Reward> rewards = [new("coins", 10), new("coins", 20), new("coins", 30), new("medkits", 1), new("coins", 50), new("coins", 70), new("batteries", 2)];

    DailyRewards() { }

    /// <summary>The prize of day <paramref name="day"/> (1 is the first day of a streak).</summary>
    public Reward GetReward(int day) => day >= 1 && day <= rewards.Count ? rewards[day - 1] : new Reward("", 0);

    public static void Claim(int day) => onClaimPrize?.Invoke(day);
}
