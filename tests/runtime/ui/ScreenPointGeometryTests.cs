using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

/// <summary>
/// A screen point taken back onto a rectangle, beside the plain geometry of a line and a plane worked out on its own:
/// the line through the pixel starts on a camera's near plane and runs ahead of it, or runs straight along the view
/// both ways over the screen, and the rectangle's plane is the one its matrix's two axes span. Cameras of both kinds and none,
/// rectangles ahead of the camera, behind it and beside it, turned any way, under turned parents scaled evenly or
/// stretched.
/// </summary>
public sealed class ScreenPointGeometryTests : Stage
{
    public enum View
    {
        OverTheScreen,
        Perspective,
        Orthographic,
    }

    [Theory]
    [InlineData(View.OverTheScreen)]
    [InlineData(View.Perspective)]
    [InlineData(View.Orthographic)]
    public void EveryScreenPointMeetsTheRectanglesPlaneWhereTheLineDoes(View view)
    {
        var random = new Random(20270102 + (int)view);
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        (int met, int missed) = (0, 0);
        for (int trial = 0; trial < 400; trial++)
        {
            Camera? camera = view == View.OverTheScreen ? null : eye;
            eye.Orthographic = view == View.Orthographic;
            (eye.FieldOfView, eye.OrthographicSize, eye.Near) = (
                Between(random, 20, 120),
                Between(random, 1, 40),
                0.3f
            );
            eye.Transform.Position = Point(random, 50);
            eye.Transform.Rotation = Turn(random);

            var holder = new SceneObject("Holder").AddComponent<RectTransform>();
            holder.Position = Point(random, 50);
            holder.Rotation = random.Next(2) == 0 ? Quaternion.Identity : Turn(random);
            holder.LocalScale = random.Next(3) switch
            {
                0 => Vector3.One,
                1 => new Vector3(Between(random, 0.2f, 3)),
                _ => new Vector3(Between(random, 0.2f, 3), Between(random, 0.2f, 3), Between(random, 0.2f, 3)),
            };
            var box = RectTransform.Create("Box", holder);
            (box.SizeDelta, box.Pivot) = (
                new(Between(random, 1, 400), Between(random, 1, 400)),
                new(Fraction(random), Fraction(random))
            );
            box.Position = camera is null ? OverTheScreen(random) : Ahead(random, eye.Transform);
            box.LocalRotation = Turn(random);
            box.LocalScale = new Vector3(random.Next(4) == 0 ? -1 : 1, 1, 1) * Between(random, 0.05f, 2);

            for (int shot = 0; shot < 8; shot++)
            {
                var pixel = new Vector2(Between(random, -200, 2200), Between(random, -200, 1200));
                if (!Expected(pixel, camera, box, out Vector2 expected, out float slant) || slant == 0)
                {
                    if (slant != 0)
                    {
                        Assert.False(box.ScreenToLocal(pixel, camera, out _), $"trial {trial}: {pixel} is taken");
                        missed++;
                    }
                    continue;
                }
                Assert.True(box.ScreenToLocal(pixel, camera, out Vector2 local), $"trial {trial}: {pixel} is lost");
                float tolerance = 1e-4f * Math.Max(1, expected.Length()) / slant;
                Assert.True(
                    Vector2.Distance(expected, local) <= tolerance,
                    $"trial {trial}: {pixel} meets {local}, the line {expected}"
                );
                met++;
            }
            holder.SceneObject.Destroy();
        }
        // Over the screen nothing lies behind the view; a camera has rectangles behind it and beside it to miss.
        Assert.True(met > 200 && (view == View.OverTheScreen || missed > 200), $"{met} met, {missed} missed");
    }

    // Where the line through the pixel meets the plane the box's axes span, in the box's own units, and the sine of
    // the angle between them; none where the line runs nearly along the plane or meets it within a hair of where the
    // line begins, as an answer either way is then fair.
    private static bool Expected(Vector2 pixel, Camera? camera, RectTransform box, out Vector2 local, out float slant)
    {
        local = default;
        Vector3 origin,
            direction;
        float start;
        if (camera is null)
            (origin, direction, start) = (new(pixel, 0), Vector3.UnitZ, float.NegativeInfinity);
        else
        {
            Vector2 share = pixel / Screen.Size - new Vector2(0.5f);
            float aspect = (float)Screen.Width / Screen.Height;
            Quaternion turn = camera.Transform.Rotation;
            if (camera.Orthographic)
            {
                Vector2 across = share * 2 * camera.OrthographicSize * new Vector2(aspect, 1);
                (origin, direction) = (
                    camera.Transform.Position + Vector3.Transform(new(across, 0), turn),
                    Vector3.Transform(Vector3.UnitZ, turn)
                );
            }
            else
            {
                float tan = MathF.Tan(float.DegreesToRadians(camera.FieldOfView) / 2);
                Vector2 slope = share * 2 * tan * new Vector2(aspect, 1);
                (origin, direction) = (camera.Transform.Position, Vector3.Transform(new(slope, 1), turn));
            }
            // Both directions are one unit ahead for each unit along, so the line's parameter is the depth.
            start = camera.Near;
        }

        // The box's own axes as its matrix carries them, and its pivot.
        Matrix4x4 placed = box.LocalToWorld;
        Vector3 corner = placed.Translation;
        Vector3 across1 = new(placed.M11, placed.M12, placed.M13),
            up1 = new(placed.M21, placed.M22, placed.M23);
        Vector3 normal = Vector3.Normalize(Vector3.Cross(across1, up1));
        float facing = Vector3.Dot(normal, direction);
        slant = MathF.Abs(facing) / direction.Length();
        if (slant < 0.05f)
        {
            slant = 0;
            return false;
        }
        float along = Vector3.Dot(normal, corner - origin) / facing;
        if (MathF.Abs(along - start) < 1e-2f * Math.Max(1, MathF.Abs(along)))
            slant = 0;
        if (along < start)
            return false;

        // Solve hit - corner = x * across + y * up.
        Vector3 offset = origin + along * direction - corner;
        float aa = Vector3.Dot(across1, across1),
            au = Vector3.Dot(across1, up1),
            uu = Vector3.Dot(up1, up1);
        float oa = Vector3.Dot(offset, across1),
            ou = Vector3.Dot(offset, up1);
        float determinant = aa * uu - au * au;
        local = new Vector2((oa * uu - ou * au) / determinant, (ou * aa - oa * au) / determinant);
        return true;
    }

    // Ahead of the camera, behind it or beside it.
    private static Vector3 Ahead(Random random, Transform eye) =>
        eye.Position
        + Vector3.Transform(
            new(Between(random, -30, 30), Between(random, -30, 30), Between(random, -60, 120)),
            eye.Rotation
        );

    private static Vector3 OverTheScreen(Random random) =>
        new(Between(random, 0, 2000), Between(random, 0, 1000), Between(random, -300, 300));

    private static Vector3 Point(Random random, float reach) =>
        new(Between(random, -reach, reach), Between(random, -reach, reach), Between(random, -reach, reach));

    private static Quaternion Turn(Random random) =>
        Quaternion.Normalize(
            new(Between(random, -1, 1), Between(random, -1, 1), Between(random, -1, 1), Between(random, -1, 1))
        );

    private static float Fraction(Random random) => (float)random.NextDouble();

    private static float Between(Random random, float from, float to) => from + (to - from) * Fraction(random);
}
