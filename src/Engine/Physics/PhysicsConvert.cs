/*
 * Carries vectors and z rotations between System.Numerics, used by the transforms, and Aether,
 * which has its own Vector2 and plain radian angles.
 */
using System.Runtime.CompilerServices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quarnel.Engine.Physics;

internal static class PhysicsConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    /// <summary>The z angle in radians of a rotation (exact for the pure z rotations 2D objects use).</summary>
    public static float AngleZ(System.Numerics.Quaternion q)
    {
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f)
        {
            // In a pure z rotation Z is sin(a/2) and W is cos(a/2), so Z = W = 0.7071 gives twice
            // 45 degrees, returned as 1.5708 radians.
            return 2f * MathF.Atan2(q.Z, q.W);
        }
        return Transform.ToEuler(q).Z * Mathf.Deg2Rad;
    }

    public static System.Numerics.Quaternion RotationZ(float radians) =>
        System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, radians);
}
