using System.Runtime.InteropServices;
using SkiaSharp;

namespace Lanes.Runtime.UI;

/// <summary>
/// Draws one glyph on a canvas by the text library's own calls, as a one-glyph text blob made with it would, without
/// the objects that stand for the blob and its builder: a resized window draws every letter that it shows at its new
/// size, a hundred or more in a frame, and each such pair with its handles was some 200 bytes of garbage.
/// </summary>
internal static unsafe partial class GlyphShape
{
    private const string Library = "libSkiaSharp";

    // One builder for every glyph: making a blob leaves it empty and ready for the next.
    private static IntPtr _builder;

    public static void Draw(SKCanvas canvas, SKFont font, ushort id, SKPaint paint, bool twice)
    {
        if (_builder == IntPtr.Zero)
            _builder = NewBuilder();
        RunBuffer run;
        AllocateRun(_builder, font.Handle, 1, 0, 0, null, &run);
        *(ushort*)run.Glyphs = id;
        IntPtr blob = Make(_builder);
        try
        {
            DrawBlob(canvas.Handle, blob, 0, 0, paint.Handle);
            if (twice)
            {
                paint.IsStroke = true;
                DrawBlob(canvas.Handle, blob, 0, 0, paint.Handle);
            }
        }
        finally
        {
            Unref(blob);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RunBuffer
    {
        public IntPtr Glyphs;
        public IntPtr Positions;
        public IntPtr Text;
        public IntPtr Clusters;
    }

    [LibraryImport(Library, EntryPoint = "sk_textblob_builder_new")]
    private static partial IntPtr NewBuilder();

    [LibraryImport(Library, EntryPoint = "sk_textblob_builder_alloc_run")]
    private static partial void AllocateRun(
        IntPtr builder,
        IntPtr font,
        int count,
        float x,
        float y,
        SKRect* bounds,
        RunBuffer* run
    );

    [LibraryImport(Library, EntryPoint = "sk_textblob_builder_make")]
    private static partial IntPtr Make(IntPtr builder);

    [LibraryImport(Library, EntryPoint = "sk_canvas_draw_text_blob")]
    private static partial void DrawBlob(IntPtr canvas, IntPtr blob, float x, float y, IntPtr paint);

    [LibraryImport(Library, EntryPoint = "sk_textblob_unref")]
    private static partial void Unref(IntPtr blob);
}
