/*
 * Checks the turning direction, angle order and parent-child arithmetic of Transform and EulerMath
 * against vectors worked out by hand. The tests that need objects open a HeadlessHost, place
 * GameObjects in an empty scene and read the transforms straight back without stepping. The Euler
 * test works on quaternions alone. Vector results go through Near, because the rotations leave
 * small float errors.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_turn_about_y_turns_forward_to_the_right()
    {
        using var host = new HeadlessHost();
        var go = new GameObject(host.Empty(), "p");
        go.Transform.Rotate(0, 90, 0);
        Near(new Vector3(1, 0, 0), go.Transform.Forward);
        Near(new Vector3(0, 0, -1), go.Transform.Right);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back()
    {
        var q = EulerMath.FromEuler(30, 40, 50);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * EulerMath.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * EulerMath.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * EulerMath.Deg2Rad);
        // A quaternion and its negation are the same rotation, so the absolute dot product is held
        // close to 1 instead of comparing components.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);
        // z first: roll (0,1,0) to (-1,0,0), then x leaves it, then y turns it to (0,0,1)
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(0, 90, 90)));
        Near(new Vector3(30, 40, 50), EulerMath.ToEuler(q), 1e-2f);
        // A negative angle comes back as its positive equivalent: -90 reads as 270.
        Near(new Vector3(0, 270, 0), EulerMath.ToEuler(EulerMath.FromEuler(0, -90, 0)), 1e-2f);
    }

    [Fact]
    public void Points_convert_to_and_from_a_scaled_turned_parent()
    {
        using var host = new HeadlessHost();
        var s = host.Empty();
        var parent = new GameObject(s, "parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Rotate(0, 90, 0);
        var child = new GameObject(s, "child", parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then turn, then move: (0,0,1) becomes (0,0,2), then (2,0,0), then (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(new Vector3(10, 0, -2), parent.Transform.TransformPoint(new Vector3(1, 0, 0)));
        // Setting a world position has to undo the parent: (10,4,0) less (10,0,0) is (0,4,0),
        // which the turn about y leaves alone and the scale halves.
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var host = new HeadlessHost();
        var go = new GameObject(host.Empty(), "cam");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.Transform.LookAt(new Vector3(0, 0, 5));
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), go.Transform.Forward);
        Assert.True(go.Transform.Up.Y > 0);
    }

    [Fact]
    public void Deep_search_is_depth_first_pre_order()
    {
        using var host = new HeadlessHost();
        var s = host.Empty();
        var root = new GameObject(s, "root");
        var a = new GameObject(s, "a", parent: root.Transform);
        // This match is deeper but under the first child; a breadth-first search would return the
        // shallower one created next.
        var deep = new GameObject(s, "Bip001 Head", parent: a.Transform);
        new GameObject(s, "Bip001 Head", parent: root.Transform);
        Assert.Same(deep.Transform, root.Transform.FindDeep("Bip001 Head"));
    }
}
