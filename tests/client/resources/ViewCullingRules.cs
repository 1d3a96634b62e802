using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>
/// The view-culling component's rules written out once more on their own: which spheres a camera sees, and what the
/// component tells as its object comes into some camera's view and leaves them all.
/// </summary>
internal static class ViewCullingRules
{
    /// <summary>A camera as the rules see it: where it stands and looks, and the space in front of it that it shows.</summary>
    public readonly record struct View(
        Vector3 Eye,
        Vector3 Forward,
        Vector3 Up,
        Vector3 Right,
        bool Orthographic,
        float FieldOfView,
        float OrthographicSize,
        float Near,
        float Far,
        float Aspect,
        int CullingMask
    );

    /// <summary>How far the sphere lies outside the view, in units; at most 0 when some of it is inside.</summary>
    /// <returns>Null for a view that shows nothing: no angle, no height or no depth.</returns>
    public static float? Outside(View view, Vector3 center, float radius)
    {
        if (view.Far <= view.Near || (view.Orthographic ? view.OrthographicSize <= 0 : view.FieldOfView <= 0))
            return null;

        Vector3 offset = center - view.Eye;
        float ahead = Vector3.Dot(offset, view.Forward);
        float across = Vector3.Dot(offset, view.Right);
        float above = Vector3.Dot(offset, view.Up);
        float outside = MathF.Max(view.Near - ahead, ahead - view.Far);
        if (view.Orthographic)
        {
            float halfHeight = view.OrthographicSize;
            outside = MathF.Max(outside, MathF.Abs(above) - halfHeight);
            outside = MathF.Max(outside, MathF.Abs(across) - halfHeight * view.Aspect);
        }
        else
        {
            // A side of the view is a plane through the eye; the distance to it is measured along its normal.
            float tangent = MathF.Tan(view.FieldOfView * MathF.PI / 360);
            foreach (float slope in (ReadOnlySpan<float>)[tangent, tangent * view.Aspect])
            {
                float sideways = slope == tangent ? above : across;
                outside = MathF.Max(outside, (MathF.Abs(sideways) - ahead * slope) / MathF.Sqrt(1 + slope * slope));
            }
        }
        return outside - radius;
    }

    /// <summary>What one watched object's component tells, frame by frame.</summary>
    public sealed class Watched
    {
        public bool Visible { get; private set; }

        /// <summary>Each telling: the step that ran (true for entering) and what the handlers heard.</summary>
        public List<string> Told { get; } = [];

        /// <summary>
        /// A frame's late calls: the object is in view when some camera drew it the frame before, since a frame's
        /// drawing comes after them. A hidden object is in no view.
        /// </summary>
        public void LateFrame(bool seenTheFrameBefore) => Tell(seenTheFrameBefore);

        public void Hidden() => Tell(false);

        private void Tell(bool seen)
        {
            if (Visible == seen)
                return;
            Visible = seen;
            Told.Add(seen ? "enter true" : "leave false");
        }
    }
}
