/*
 * Passes on changes of blending, depth, culling, stencil, winding and scissor only where they
 * differ from what was last set through this object. A null field means that the switch's position
 * is unknown, so the next call sends it. GlDevice calls Reset before it plays a list, since the
 * memory holds only while nothing else moves these switches. SetViewport remembers nothing and
 * sends each time.
 */
namespace Lanes.Desktop;

/// <summary>Sets OpenGL's switches, remembering them so that neighbouring draws pay only for what differs.</summary>
internal sealed unsafe class GlState
{
    private RenderState? _state;
    private bool? _mirrored;
    private Rect? _clip;

    /// <summary>Assumes nothing about the switches from here on, and sets those that never change.</summary>
    public void Reset()
    {
        (_state, _mirrored, _clip) = (null, null, null);
        Gl.Enable(Gl.ScissorTest);
        Gl.DepthFunc(Gl.LessOrEqual);
        // While the stencil test is on, a pixel is drawn only if its stencil is not yet 1, and
        // drawing it writes 1. Overlapping triangles of Once draws therefore touch it a single
        // time until the next clear.
        Gl.StencilFunc(Gl.NotEqual, 1, byte.MaxValue);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
    }

    public void Clear(Rect area, Color? color)
    {
        // OpenGL's clear keeps to the scissor and obeys the depth mask, so both are set first:
        // with depth writing off, the old depth would stay.
        Clip(area);
        Set(new RenderState(BlendMode.Off, DepthMode.Write, CullMode.Back, Once: false));
        if (color is { } fill)
            Gl.ClearColor(fill.R, fill.G, fill.B, fill.A);
        Gl.Clear(Gl.DepthBit | Gl.StencilBit | (color is null ? 0 : Gl.ColorBit));
    }

    public void Clip(Rect area)
    {
        if (_clip == area)
            return;
        _clip = area;
        (int left, int bottom, int width, int height) = ToPixels(area);
        Gl.Scissor(left, bottom, width, height);
    }

    public static void SetViewport(Rect area)
    {
        (int left, int bottom, int width, int height) = ToPixels(area);
        Gl.Viewport(left, bottom, width, height);
    }

    /// <summary>The game's world is left-handed, so fronts run clockwise unless seen in a mirror.</summary>
    public void SetMirrored(bool value)
    {
        if (_mirrored != value)
            Gl.FrontFace(value ? Gl.CounterClockwise : Gl.Clockwise);
        _mirrored = value;
    }

    public void Set(RenderState next)
    {
        if (_state == next)
            return;
        _state = next;
        Gl.Switch(Gl.DepthTest, next.Depth != DepthMode.Off);
        Gl.DepthMask(next.Depth == DepthMode.Write ? (byte)1 : (byte)0);
        Gl.Switch(Gl.Culling, next.Cull != CullMode.Off);
        Gl.CullFace(next.Cull == CullMode.Front ? Gl.Front : Gl.Back);
        Gl.Switch(Gl.StencilTest, next.Once);
        Gl.Switch(Gl.Blending, next.Blend != BlendMode.Off);
        // Alpha has factors of its own, so that coverage adds up: 0.5 drawn over 0.5 gives 0.5 +
        // 0.5 * 0.5 = 0.75.
        if (next.Blend == BlendMode.Alpha)
            Gl.BlendFuncSeparate(Gl.SourceAlpha, Gl.OneMinusSourceAlpha, Gl.One, Gl.OneMinusSourceAlpha);
        else if (next.Blend == BlendMode.Add)
            Gl.BlendFuncSeparate(Gl.SourceAlpha, Gl.One, Gl.One, Gl.One);
        else if (next.Blend == BlendMode.Multiply)
            Gl.BlendFuncSeparate(Gl.DestinationColor, Gl.Zero, Gl.Zero, Gl.One);
    }

    private static (int, int, int, int) ToPixels(Rect area)
    {
        // The edges are rounded, not the size, so areas that share an edge still meet: 0 to 10.4
        // and 10.4 to 20 become 0 to 10 and 10 to 20. An inside-out area gets size zero, as OpenGL
        // refuses a negative one.
        Vector2 min = Vector2.Round(area.Min);
        Vector2 size = Vector2.Max(Vector2.Round(area.Max) - min, Vector2.Zero);
        return ((int)min.X, (int)min.Y, (int)size.X, (int)size.Y);
    }
}
