using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The scene's ads facade: every interstitial request of the game comes here, and at most one
/// a minute gets through to the ad-network client.
/// </summary>
public sealed class adsManager : MonoBehaviour, IInterstitialAds
{
    public const float LockOut = 60f;
    /// <summary>The remaining lock-out time; a designer may start a scene locked.</summary>
    public float time;
    [NonSerialized] AdNetworkClient? client;

    protected override void Start() => client = FindObjectOfType<AdNetworkClient>();

    protected override void Update()
    {
        if (time >= 0f) time -= Time.deltaTime;
    }

    /// <summary>Asks for an interstitial. The lock-out starts whether or not an ad was shown.</summary>
    public void showinte()
    {
        if (time > 0f) return;
        if (!client) client = FindObjectOfType<AdNetworkClient>();
        client?.ShowInterstitial();
        time = LockOut;
        Debug.Log("showinte");
    }
}
