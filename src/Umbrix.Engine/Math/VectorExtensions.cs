/*
 * Adds short game-style names to the System.Numerics vectors through extension blocks: instance
 * properties on a value, and static constants and helpers on the type. Nothing is stored; each
 * call computes a new vector, and only SmoothDamp carries state, through the caller's velocity.
 * Helpers that divide by a length first handle near-zero input, so they return a defined result
 * instead of NaN.
 */
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The vector vocabulary game code expects (magnitude, normalized, Vector3.up …) on top of
/// System.Numerics. X right, Y up, Z forward.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized
        {
            get
            {
                float len = v.Length();
                // Vectors this short have no reliable direction and give zero, so callers can
                // normalize a zero offset without checking.
                return len > 1e-5f ? v / len : Vector3.Zero;
            }
        }
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;
    }

    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            // Rounding can push the cosine just past 1, where Acos would return NaN.
            float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            // Parallel or opposite vectors have a zero cross product; using 1 then keeps an angle
            // of 180 from becoming 0. From forward to right about up gives +90.
            return angle * (sign == 0 ? 1 : sign);
        }

        public static Vector3 ClampMagnitude(Vector3 v, float max)
        {
            float sq = v.LengthSquared();
            // Comparing squares skips the root for short vectors, and a zero vector never reaches
            // the division.
            return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
        }

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
        {
            float sq = normal.LengthSquared();
            if (sq < 1e-15f) return v;
            // Dividing by the squared length lets the normal have any length: (1, 2, 0) against
            // (0, 2, 0) leaves (1, 0, 0).
            return v - normal * (Vector3.Dot(v, normal) / sq);
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            // Zero here matches ProjectOnPlane returning v unchanged, so the two parts still add
            // up to v.
            if (sq < 1e-15f) return Vector3.Zero;
            return onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
        {
            Vector3 d = target - current;
            float len = d.Length();
            // Returning the target itself avoids overshoot and lets callers test for arrival
            // exactly. An infinite maxDelta also lands here, which NavMeshAgent uses for instant
            // acceleration.
            if (len <= maxDelta || len < 1e-6f) return target;
            return current + d / len * maxDelta;
        }

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        // Smooths each axis on its own, so maxSpeed is passed per axis and not applied to the
        // combined length. Keep velocity between calls, since each step continues from it.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                float len = v.Length();
                return len > 1e-5f ? v / len : Vector2.Zero;
            }
        }
        public float x => v.X;
        public float y => v.Y;
    }
}

/// <summary>Static Vector2 names, kept apart because their getters would clash with Vector3's.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;
    }
}
