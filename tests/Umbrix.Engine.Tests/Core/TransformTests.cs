/*
 * Fixes the conventions of Transform and Quaternion: which way positive angles turn, the order of
 * Euler rotations, the range of angles read back, and what parenting does to world and local
 * placement. Results pass through floating-point trigonometry, so they are compared with a
 * tolerance. Round trips are judged by the angle between two rotations, because different Euler
 * triples can describe the same one.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public class TransformTests
{
    public TransformTests() => Runtime.Reset();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Positive_angles_turn_clockwise_looking_along_the_axis(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void Roll_applies_before_pitch_and_yaw()
    {
        // Z first: roll 90 turns right to up; then yaw 90 leaves up alone.
        var q = Quaternion.Euler(0, 90, 90);
        // In the opposite order yaw would take +X to -Z and the roll would leave it there, so this
        // line tells the two orders apart.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // Forward lies on the roll axis, so only the yaw moves it.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, -45)]
    [InlineData(80, 359, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(45, -90, 170)]
    public void Euler_angles_round_trip_into_zero_to_360(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        // Negative input must come back wrapped, as -30 does to 330, and the upper bound also
        // rules out 360 itself.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.999f);
        var back = Quaternion.Euler(e);
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), back) < 0.05f, $"{e}");
    }

    [Fact]
    public void Euler_angles_survive_straight_up_and_down()
    {
        // With pitch at 90 or -90, yaw and roll turn about the same line and the triple is no
        // longer unique, so only the rotation has to survive.
        foreach (var x in new[] { 90f, -90f })
        {
            var q = Quaternion.Euler(x, 30, 0);
            Assert.True(Quaternion.Angle(q, Quaternion.Euler(q.eulerAngles)) < 0.05f);
        }
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_placement_when_reparented()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(1, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        // The local offset (0, 0, 2) is scaled to (0, 0, 4), turned by the yaw to (4, 0, 0) and
        // moved by the parent's position to (5, 0, 0).
        Near(new Vector3(5, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        var other = new GameObject("o").transform;
        other.position = new Vector3(0, 3, 0);
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(5, 0, 0), child.position);
        // The new parent has no rotation or scale, so the local position is (5, 0, 0) minus (0, 3,
        // 0), and the old parent's scale of 2 passes into the child.
        Near(new Vector3(5, -3, 0), child.localPosition);
        Near(new Vector3(2, 2, 2), child.lossyScale);

        // Without worldPositionStays the local values are kept as they are and the world placement
        // changes instead.
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(5, -3, 0), child.localPosition);
    }

    [Fact]
    public void Point_and_direction_conversions_invert_each_other()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(3, 1, -2);
        t.eulerAngles = new Vector3(20, 70, 10);
        var p = new Vector3(0.5f, -4, 9);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        // The target shares x and y with the position (3, 1, -2), so forward must be exactly +Z,
        // whatever the rotation was before.
        t.LookAt(new Vector3(3, 1, 10));
        Near(Vector3.UnitZ, t.forward);
    }

    [Fact]
    public void Parenting_under_an_inactive_object_deactivates_and_a_cycle_is_refused()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        go.transform.SetParent(off.transform);
        Assert.False(go.activeInHierarchy);
        // off is already the parent of go, so this call would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => off.transform.SetParent(go.transform));
    }
}
