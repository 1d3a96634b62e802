/*
 * Adds direction, blending, stepping and matrix helpers to the framework's vector and matrix
 * types. The Vector2 versions of Normalized and MoveTowards lift the vector to Z = 0, use the
 * Vector3 version and drop Z again, so a change to the latter affects both.
 */
namespace Lanes.Runtime;

/// <summary>What the framework's vectors lack for a left-handed, Y-up world.</summary>
public static class VectorExtensions
{
    private const float Tiny = 1e-5f;

    extension(Vector3 vector)
    {
        /// <summary>Zero for a vector too short to have a direction.</summary>
        public Vector3 Normalized => vector.Length() > Tiny ? Vector3.Normalize(vector) : Vector3.Zero;

        public Vector2 XY => new(vector.X, vector.Y);

        public Vector3 LerpTo(Vector3 to, float t) => Vector3.Lerp(vector, to, Maths.Clamp01(t));

        // Returns the target itself once it is within a step, so repeated calls arrive exactly and
        // don't overshoot.
        public Vector3 MoveTowards(Vector3 to, float maxStep) =>
            Vector3.Distance(vector, to) <= maxStep ? to : vector + (to - vector).Normalized * maxStep;

        /// <summary>In degrees, 0 to 180.</summary>
        public float AngleTo(Vector3 other) =>
            MathF.Atan2(Vector3.Cross(vector, other).Length(), Vector3.Dot(vector, other)) * Maths.RadiansToDegrees;
    }

    extension(Vector2 vector)
    {
        public Vector2 Normalized => vector.WithZ(0).Normalized.XY;

        public Vector3 WithZ(float z) => new(vector, z);

        public Vector2 LerpTo(Vector2 to, float t) => Vector2.Lerp(vector, to, Maths.Clamp01(t));

        public Vector2 MoveTowards(Vector2 to, float maxStep) => vector.WithZ(0).MoveTowards(to.WithZ(0), maxStep).XY;
    }

    extension(Matrix4x4)
    {
        /// <summary>Scales, then turns, then moves.</summary>
        public static Matrix4x4 Compose(Vector3 position, Quaternion rotation, Vector3 scale)
        {
            // Vectors multiply from the left here, so the left factor, the scale, applies first.
            var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation);
            // Set after the product so that the position is neither scaled nor turned.
            matrix.Translation = position;
            return matrix;
        }
    }
}
