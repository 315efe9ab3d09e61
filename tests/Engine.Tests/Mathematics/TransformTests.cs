/*
 * Checks the rotation convention and coordinate conversions of Transform, and the helpers in
 * Rotation, VectorMath and GameMath, against values worked out by hand. Tests that need a
 * Transform create a fresh World and take it from a new object, so they share only the tolerance
 * and the comparison in Near. Angles are in degrees, with +Z forward, +X right and +Y up. Vectors
 * are compared by distance, while the world matrix is compared exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The length of the difference is tested, so errors on several axes add up. A NaN component
    /// fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The columns are the Euler angles, the expected forward and the expected right. In the last
    /// row the sum is (90, 0, 90): roll takes right to +Y, then pitch takes it on to +Z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> ForwardOfAngles => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1) },   // yaw turns +Z to the right
        { new Vector3(90, 0, 0), new Vector3(0, -1, 0), new Vector3(1, 0, 0) },   // pitch down
        { new Vector3(0, 0, 90), new Vector3(0, 0, 1), new Vector3(0, 1, 0) },    // roll lifts +X to +Y
        // roll first, then pitch, then yaw: right goes (1,0,0) -> (0,1,0) -> (0,0,1) -> (1,0,0)
        { new Vector3(90, 90, 90), new Vector3(0, -1, 0), new Vector3(1, 0, 0) },
        { new Vector3(0, 0, 90) + new Vector3(90, 0, 0), new Vector3(0, -1, 0), new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(ForwardOfAngles))]
    public void AnglesApplyRollThenPitchThenYaw(Vector3 angles, Vector3 forward, Vector3 right)
    {
        var world = new World();
        var t = world.CreateObject("T").Transform;
        t.EulerAngles = angles;
        Near(forward, t.Forward);
        Near(right, t.Right);
        // Up is tied to the other two axes by their cross product, so a flipped up axis fails even
        // when forward and right are correct.
        Near(Vector3.Cross(t.Up, t.Forward), t.Right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 400f, -10f)]
    [InlineData(89f, 180f, 0f)]
    [InlineData(300f, 45f, 200f)]
    public void AnglesReadBackInZeroTo360AndDescribeTheSameRotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.ToEuler(q);
        // The upper bound stops just short of 360, so a full turn has to read back as 0. The yaw
        // of 400 checks the wrap from above, and the negative angles check it from below.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Rotations are compared, not the angles, because different triples can describe one
        // rotation: (100, 0, 0) equals (80, 180, 180).
        Assert.True(Rotation.Angle(q, Rotation.Euler(back)) < 0.01f);
    }

    [Fact]
    public void WorldAndLocalConvertBothWaysWithScale()
    {
        var world = new World();
        var parent = world.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("Child", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale makes (1,0,0) into (2,0,0), the yaw of 90 turns that to (0,0,-2), and the parent's
        // position then adds 10 on X.
        Near(new Vector3(10, 0, -2), child.Position);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        // A direction takes the rotation only, so it keeps length 1 under the parent's scale of 2.
        Near(new Vector3(0, 0, -1), parent.TransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, parent.InverseTransformDirection(new Vector3(0, 0, -1)));
        // A vector takes rotation and scale but not the position, hence length 2.
        Near(new Vector3(0, 0, -2), parent.TransformVector(Vector3.UnitX));

        child.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0,4,0). The yaw leaves Y alone and the scale of 2
        // halves it.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    // The world matrix is built without multiplying scale, rotation and translation matrices: it must still be that
    // product to the bit, or a seeded run's poses would drift from the ones it replays.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(2f, 0.5f, 3f, 30f, 45f, 60f)]
    [InlineData(-1f, 1f, 0.25f, 170f, -80f, 5f)]
    public void The_world_matrix_is_scale_then_rotation_then_translation_exactly(float sx, float sy, float sz, float ax, float ay, float az)
    {
        var world = new World();
        var parent = world.CreateObject("Parent").Transform;
        parent.LocalPosition = new Vector3(3f, -2f, 400f);
        // The parameters are shuffled between parent and child, so in the rotated rows the two
        // matrices differ and a swapped multiplication order shows.
        parent.LocalEulerAngles = new Vector3(ay, az, ax);
        parent.LocalScale = new Vector3(sz, sx, sy);
        var child = world.CreateObject("Child", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(-0.8f, 0.31f, 1.3f);
        child.LocalEulerAngles = new Vector3(ax, ay, az);
        child.LocalScale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then rotation, then translation.
        static Matrix4x4 Product(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        Assert.Equal(Product(parent), parent.LocalToWorldMatrix);
        // The child's own matrix comes first and the parent's second, for the same reason. There
        // is no tolerance here.
        Assert.Equal(Product(child) * Product(parent), child.LocalToWorldMatrix);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseWhenAsked()
    {
        var world = new World();
        var a = world.CreateObject("A").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.EulerAngles = new Vector3(0, 45, 0);
        var b = world.CreateObject("B").Transform;
        b.Position = new Vector3(5, 1, 3);
        // By default the world pose is kept, so the local position has to be recomputed against
        // the moved and turned parent.
        b.SetParent(a);
        Near(new Vector3(5, 1, 3), b.Position);
        // Here the local pose is kept instead and the world position may jump, so only the
        // membership in the roots is checked.
        b.SetParent(null, worldPositionStays: false);
        Assert.Contains(b.SceneObject, world.Roots);

        b.SetParent(a);
        // With b under a, putting a under b would close a loop in the hierarchy, so it must throw.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// The (1,1,0) row is not of unit length, so the lengths have to be divided out to get 45. A
    /// zero vector has no direction and must give 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 0, 0, 0f)]
    [InlineData(1, 0, 0, 0, 1, 0, 90f)]
    [InlineData(1, 0, 0, -1, 0, 0, 180f)]
    [InlineData(1, 1, 0, 1, 0, 0, 45f)]
    [InlineData(0, 0, 0, 1, 0, 0, 0f)]
    public void UnsignedAngleLiesBetweenZeroAnd180(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, VectorMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    /// <summary>
    /// From 10 to 350 the short way is -20, so halfway is 0. From 350 to 10 it is +20, and halfway
    /// is 360, not wrapped back to 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void AngleLerpGoesTheShortWayAndClamps(float a, float b, float t, float expected) =>
        Assert.Equal(expected, GameMath.LerpAngle(a, b, t), 3);

    /// <summary>
    /// The value 20 in 0..10 would give 2 and is held to 1. Equal ends would divide zero by zero,
    /// so that case must give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerpClampsAndIsZeroForEqualEnds(float a, float b, float v, float expected) =>
        Assert.Equal(expected, GameMath.InverseLerp(a, b, v));

    [Fact]
    public void LookRotationLooksAlongTheDirectionWithUpKept()
    {
        // The direction is deliberately not of unit length. Being level, it lets the up axis stay
        // exactly +Y.
        var q = Rotation.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(45f, Rotation.ToEuler(q).Y, 3);
    }
}
