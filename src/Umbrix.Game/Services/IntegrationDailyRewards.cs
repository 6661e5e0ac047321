using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Listens to the daily-rewards service while enabled and logs each claimed day's prize.</summary>
public sealed class IntegrationDailyRewards : MonoBehaviour
{
    protected override void OnEnable() => DailyRewards.onClaimPrize += Claimed;
    protected override void OnDisable() => DailyRewards.onClaimPrize -= Claimed;

    void Claimed(int day)
    {
        var reward = DailyRewards.Instance.GetReward(day);
        Debug.Log(reward.unit);
        Debug.Log(reward.reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
