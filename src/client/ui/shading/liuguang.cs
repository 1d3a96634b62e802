using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

#pragma warning disable CS8981 // Scripts and templates know the component by this name.

/// <summary>
/// Flowing light: sweeps a shared material's main texture across a range, over and over, on unscaled time.
/// A template writes it as "Lanes.Client.liuguang", since a key in lower case is no component.
/// </summary>
public sealed class liuguang : Component
{
    // So long ago that the first step overshoots, and the sweep starts from the range's beginning.
    private const double Never = -1e10;

    public Material? mat;
    public float loopSecond = 4;
    public float minValuex;
    public float maxValuex = 1;
    public float minValuey;
    public float maxValuey = 1;

    private double lastTime = Never;
    private bool toldOfNoLoop;

    protected override void OnLateFrame()
    {
        if (!mat)
            return;
        // A loop of no time, as a damaged template holds, would divide by zero and write NaN into the offset.
        if (loopSecond == 0)
        {
            if (!toldOfNoLoop)
                EngineLog.Error($"{Name}: a flowing light of a loop of 0 s cannot move, so it stands still.");
            toldOfNoLoop = true;
            return;
        }

        Vector2 offset = mat.GetTextureOffset(Shader.MainTexture);
        float seconds = (float)(FrameTime.PreciseUnscaledNow - lastTime);
        lastTime = FrameTime.PreciseUnscaledNow;
        float x = offset.X + (maxValuex - minValuex) * seconds / loopSecond;
        float y = offset.Y + (maxValuey - minValuey) * seconds / loopSecond;

        if (x > maxValuex)
            x = minValuex;
        if (x < minValuex)
            x = maxValuex;
        if (y > maxValuey)
            y = minValuey;
        else if (y < minValuey)
            y = maxValuey;
        mat.SetTextureOffset(Shader.MainTexture, new Vector2(x, y));
    }
}
