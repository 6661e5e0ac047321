
namespace Umbrix.Game.Tests;

public class FallLandingTests
{
    [Theory]
    [InlineData(8f, 8f, LandingKind.None)]       // exactly the threshold: neither damage nor kick
    [InlineData(8.01f, 8f, LandingKind.Hard)]
    [InlineData(10f, 8f, LandingKind.Hard)]
    [InlineData(7.99f, 8f, LandingKind.Soft)]
    [InlineData(0.11f, 8f, LandingKind.Soft)]
    [InlineData(0.1f, 8f, LandingKind.None)]     // 0.1 and less is no landing at all
    [InlineData(0f, 8f, LandingKind.None)]
    [InlineData(-3f, 8f, LandingKind.None)]      // landed higher than the last airborne point
    [InlineData(4f, 4f, LandingKind.None)]       // the low posture's threshold
    [InlineData(4.5f, 4f, LandingKind.Hard)]
    public void Classifies_a_landing_by_its_fall_height(float height, float threshold, LandingKind expected)
        => Assert.Equal(expected, FallLanding.Classify(height, threshold));
}
