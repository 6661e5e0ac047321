using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Listens to the timed-rewards service while enabled and logs each claimed prize.</summary>
public sealed class IntegrationTimedRewards : MonoBehaviour
{
    protected override void OnEnable() => TimedRewards.OnPrizeClaimed += Claimed;
    protected override void OnDisable() => TimedRewards.OnPrizeClaimed -= Claimed;

    void Claimed(int index)
    {
        var reward = TimedRewards.GetReward(index);
        Debug.Log(reward.unit);
        Debug.Log(reward.reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
