using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Lanes.Desktop;

/// <summary>Plays draw lists into the window's back buffer, on the thread that opened the window.</summary>
internal sealed unsafe class GlDevice : IGraphicsDevice
{
    private const int SmoothEdgeSamples = 4;

    private readonly ConcurrentQueue<GlResource> _retired = [];
    private readonly GlState _state = new();
    private GlFramebuffer? _smoothScreen;
    private GlProgram? _programInUse;
    private bool _frameUnshown;
    private bool _flatProjection;
    private readonly List<LaterRun> _laterRuns = [];

    // As many as the driver gives, up to four; below two the edges stay rough, but the picture is there.
    private int _smoothEdgeSamples = Math.Min(SmoothEdgeSamples, Gl.Get(Gl.MaxSamples));
    private bool _roughEdgesTold;

    public bool IsSoftware { get; } =
        Marshal.PtrToStringUTF8(Gl.GetString(Gl.RendererName)) is { } name
        && (name.Contains("llvmpipe") || name.Contains("softpipe") || name.Contains("Software"));

    public int ResourceCount { get; set; }

    private static Rect WholeScreen => new(Vector2.Zero, Screen.Size);

    public void PlayFrame(DrawList frame)
    {
        ShowLastFrame();
        while (_retired.TryDequeue(out GlResource? resource))
        {
            resource.Free();
            ResourceCount--;
        }
        FitSmoothScreen();
        if (!StartsByClearingScreen(frame))
        {
            _state.Reset();
            BindTarget(null, 0);
            _state.Clear(WholeScreen, Color.Black);
        }
        Play(frame);
        _state.Clip(WholeScreen);
        _smoothScreen?.CopyToWindow();

        // The game works out the next frame while the driver draws this one, and shows this one when the next is ready.
        Gl.Flush();
        _frameUnshown = true;
    }

    /// <summary>Puts the frame last played on the screen, once.</summary>
    public void ShowLastFrame()
    {
        if (_frameUnshown)
            Raylib_cs.Raylib.SwapScreenBuffer();
        _frameUnshown = false;
    }

    public void Play(DrawList passes)
    {
        _state.Reset();
        _programInUse = null;
        ReadOnlySpan<DrawPass> all = passes.Passes;
        for (int i = 0; i < all.Length; i++)
            Play(all[i], MayLeaveDepth(all[i], i + 1 < all.Length ? all[i + 1] : null));
    }

    /// <summary>
    /// Whether a pass that only clears depth may leave that out: when none of its draws uses depth or the stencil, and
    /// the next pass clears the same again, or there is none. Interfaces drawn over the scene are such passes.
    /// </summary>
    private static bool MayLeaveDepth(DrawPass pass, DrawPass? next)
    {
        if (pass.Clear != CameraClear.Depth)
            return false;
        if (
            next is not null
            && (
                next.Clear == CameraClear.Nothing
                || next.Target != pass.Target
                || next.CubeFace != pass.CubeFace
                || next.Viewport.Intersect(pass.Viewport) != pass.Viewport
            )
        )
            return false;
        foreach (ref readonly DrawItem item in pass.Items)
        {
            if (item.Shader.State is { Depth: DepthMode.Write } or { Once: true })
                return false;
        }
        return true;
    }

    public void Read(RenderTexture? source, int left, int bottom, Texture into)
    {
        if (source is null)
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
        else
            BindTarget(source, 0);
        fixed (Color32* pixels = into.Pixels)
            Gl.ReadPixels(left, bottom, into.Width, into.Height, Gl.Rgba, Gl.UnsignedByte, pixels);
        into.MarkChanged();
    }

    /// <summary>May be called from any thread.</summary>
    public void Retire(GlResource resource) => _retired.Enqueue(resource);

    public void BindTexture(int unit, Texture? texture)
    {
        Gl.ActiveTexture(Gl.FirstTextureUnit + unit);
        if (texture is null)
            Gl.BindTexture(Gl.TextureCube, 0);
        else
            CopyOf(texture).Bind(texture);
    }

    public GlProgram? ProgramFor(Shader shader, int bonesPerVertex, bool flatProjection = false) =>
        CopyOf(shader, static (device, _) => new GlShader(device)).ProgramFor(shader, bonesPerVertex, flatProjection);

    /// <summary>
    /// Whether the pass's projection leaves w at 1 for every point, as an orthographic one does (an interface's, say):
    /// a perspective-correct interpolation then divides by 1 at every pixel, which a software driver pays for.
    /// </summary>
    private static bool HasFlatProjection(DrawPass pass) => pass.ViewProjection is { M14: 0, M24: 0, M34: 0, M44: 1 };

    private static bool StartsByClearingScreen(DrawList frame)
    {
        foreach (DrawPass pass in frame.Passes)
        {
            if (pass.Target is null)
                return pass.Clear == CameraClear.ColorAndDepth && pass.Viewport == WholeScreen;
        }
        return false;
    }

    private void Play(DrawPass pass, bool leaveDepth)
    {
        BindTarget(pass.Target, pass.CubeFace);
        GlState.SetViewport(pass.Viewport);
        _flatProjection = HasFlatProjection(pass);
        if (pass.Clear != CameraClear.Nothing && !leaveDepth)
            _state.Clear(pass.Viewport, pass.Clear == CameraClear.ColorAndDepth ? pass.Background : null);

        Light? light = null;
        Lighting lighting = Lighting.Of(light);
        // A software driver starts drawing what it has been handed on its other threads while this one goes on. So it is
        // handed a pass's solids one shader at a time, then its see-through things, and each pass as soon as it is played.
        bool solid = false;
        Shader? shader = null;
        // Until something writes depth, a cleared depth buffer hides nothing, so a draw that only tests it need not read
        // it: an interface's pixels then cost less.
        bool depthIsClear = pass.Clear != CameraClear.Nothing;
        ReadOnlySpan<DrawItem> items = pass.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly DrawItem item = ref items[i];
            if (_laterRuns.Count > 0 && !InSameSolidQueue(item, items[_laterRuns[0].Item]))
                DrawLaterRuns(pass, items);
            if (solid && (item.Queue >= RenderQueue.Decal || item.Shader != shader))
                Gl.Flush();
            solid = item.Queue < RenderQueue.Decal;
            shader = item.Shader;
            if (item.Light != light)
                lighting = Lighting.Of(light = item.Light);
            RenderState state = item.Shader.State;
            if (depthIsClear && state.Depth == DepthMode.Test)
                state = state with { Depth = DepthMode.Off };
            if (Draw(pass, i, item, state, lighting) && state.Depth == DepthMode.Write)
                depthIsClear = false;
        }
        if (_laterRuns.Count > 0)
            DrawLaterRuns(pass, items);
        Gl.Flush();
    }

    private static bool InSameSolidQueue(in DrawItem item, in DrawItem other) =>
        item.Queue < RenderQueue.Decal && (item.Queue, item.SortingOrder) == (other.Queue, other.SortingOrder);

    /// <summary>False if nothing could be drawn, for want of a shader that works.</summary>
    private bool Draw(DrawPass pass, int index, in DrawItem item, RenderState state, in Lighting lighting)
    {
        Rect clip = item.Clip?.Intersect(pass.Viewport) ?? pass.Viewport;
        GlMesh mesh = CopyOf(item.Mesh, static (device, _) => new GlMesh(device));
        if (item.StandIn is { } standIn && Use(pass, item, standIn.Shader, state, lighting, clip))
        {
            mesh.Bind(item.Mesh);
            if (standIn.Split is not { } split)
            {
                Gl.DrawElements(Gl.Triangles, item.IndexCount, Gl.UnsignedInt, item.FirstIndex * sizeof(int));
                return true;
            }
            // The split's own indices: the stand-in's first, then the second stand-in's, then the rest with the item's
            // shader, which also draws the second run where there is no second stand-in to draw it.
            CopyOf(split, static (device, _) => new GlTriangleSplit(device)).Bind(split);
            Gl.DrawElements(Gl.Triangles, split.StandInCount, Gl.UnsignedInt, 0);
            int rest = split.RestCount;
            int restFrom = split.StandInCount + split.SecondCount;
            if (split.SecondCount > 0 && standIn.Second is { } second && Use(pass, item, second, state, lighting, clip))
                Gl.DrawElements(Gl.Triangles, split.SecondCount, Gl.UnsignedInt, split.StandInCount * sizeof(int));
            else
                (rest, restFrom) = (rest + split.SecondCount, split.StandInCount);
            // What the rest costs lies in its pixels: drawn after the other solids of its queue, where a nearer solid
            // hides it, its pixels are not worked out.
            if (rest > 0 && item.Queue < RenderQueue.Decal)
                _laterRuns.Add(new LaterRun(index, state, restFrom, rest));
            else if (rest > 0 && Use(pass, item, item.Shader, state, lighting, clip))
                Gl.DrawElements(Gl.Triangles, rest, Gl.UnsignedInt, restFrom * sizeof(int));
            mesh.BindOwnIndices();
            return true;
        }
        if (!Use(pass, item, item.Shader, state, lighting, clip))
            return false;
        mesh.Bind(item.Mesh);
        Gl.DrawElements(Gl.Triangles, item.IndexCount, Gl.UnsignedInt, item.FirstIndex * sizeof(int));
        return true;
    }

    /// <summary>The rests of the splits that the solids of one queue left, each with its own item's shader.</summary>
    private void DrawLaterRuns(DrawPass pass, ReadOnlySpan<DrawItem> items)
    {
        Gl.Flush();
        Light? light = null;
        Lighting lighting = Lighting.Of(light);
        foreach ((int index, RenderState state, int first, int count) in _laterRuns)
        {
            ref readonly DrawItem item = ref items[index];
            if (item.Light != light)
                lighting = Lighting.Of(light = item.Light);
            Rect clip = item.Clip?.Intersect(pass.Viewport) ?? pass.Viewport;
            if (!Use(pass, item, item.Shader, state, lighting, clip))
                continue;
            GlMesh mesh = CopyOf(item.Mesh, static (device, _) => new GlMesh(device));
            mesh.Bind(item.Mesh);
            TriangleSplit split = item.StandIn!.Value.Split!;
            CopyOf(split, static (device, _) => new GlTriangleSplit(device)).Bind(split);
            Gl.DrawElements(Gl.Triangles, count, Gl.UnsignedInt, first * sizeof(int));
            mesh.BindOwnIndices();
        }
        _laterRuns.Clear();
        Gl.Flush();
    }

    /// <summary>Readies the program and the state for a draw; false if the shader cannot be drawn with.</summary>
    private bool Use(DrawPass pass, in DrawItem item, Shader shader, RenderState state, in Lighting lighting, Rect clip)
    {
        int bonesPerVertex =
            item.Bones is null ? 0
            : item.Mesh.BlendsBones ? 2
            : 1;
        if (ProgramFor(shader, bonesPerVertex, _flatProjection) is not { } program)
            return false;
        if (program != _programInUse)
            Gl.UseProgram((_programInUse = program).Name);
        program.Supply(pass, item, lighting);

        _state.Set(state);
        _state.SetMirrored(item.World.GetDeterminant() < 0 != pass.Target is { IsCube: true });
        _state.Clip(clip);
        return true;
    }

    private void BindTarget(RenderTexture? target, int face)
    {
        if (target is null)
            Gl.BindFramebuffer(Gl.Framebuffer, _smoothScreen?.Name ?? 0);
        else
            CopyOf(target).BindAsTarget(target, face);
    }

    private void FitSmoothScreen()
    {
        if (Quality.SmoothEdges && _smoothEdgeSamples < 2 && !_roughEdgesTold)
        {
            _roughEdgesTold = true;
            EngineLog.Warning("Edges are drawn rough: the graphics driver cannot smooth them.");
        }
        bool smooth = Quality.SmoothEdges && _smoothEdgeSamples > 1;
        if (!smooth || _smoothScreen?.Size != (Screen.Width, Screen.Height))
        {
            _smoothScreen?.Free();
            _smoothScreen = smooth ? new GlFramebuffer(Screen.Width, Screen.Height, _smoothEdgeSamples) : null;
        }
        // Drawn into, it would give nothing to show: the frame goes straight to the window, now and from now on.
        if (_smoothScreen is { IsComplete: false })
        {
            _smoothScreen.Free();
            (_smoothScreen, _smoothEdgeSamples) = (null, 0);
            FitSmoothScreen();
        }
    }

    private GlTexture CopyOf(Texture texture) =>
        CopyOf(texture, static (device, asset) => new GlTexture(device, asset));

    // An asset may still hold the copy of a window that has since closed.
    private TCopy CopyOf<TAsset, TCopy>(TAsset asset, Func<GlDevice, TAsset, TCopy> make)
        where TAsset : GraphicsAsset
        where TCopy : GlResource
    {
        if (asset.DeviceCopy is not TCopy copy || copy.Device != this)
            asset.DeviceCopy = copy = make(this, asset);
        return copy;
    }

    /// <summary>A run of a split's indices, from its first, that waits for the other solids of its item's queue.</summary>
    private readonly record struct LaterRun(int Item, RenderState State, int First, int Count);
}
