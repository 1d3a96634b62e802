using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Lanes.Desktop;

/// <summary>
/// The game's window. While it is open it is the runtime's graphics device and input source. Use it from one thread.
/// </summary>
public sealed class Window : IDisposable
{
    private const int SoftwareQualityLevel = 3;
    private const int LeastWidth = 320;
    private const int LeastHeight = 180;

    // Error codes, as the library's log writes them.
    private const string NoOpenGl = "65542";
    private const string OldOpenGl = "65543";
    private const string NoPixelFormat = "65545";

    private bool _hasFocus = true;
    private bool _isPaused;

    // Whether a window that cannot open says why before the process ends.
    private static bool _tellsLack = true;

    /// <summary>
    /// Where there is no display, no OpenGL 3.3 or no window library that loads, this says so and ends the process.
    /// </summary>
    /// <param name="repeatsConsole">
    /// The window shows what the console has said already: one that cannot open ends the process without a word, so that
    /// what it would have shown stays the console's last line.
    /// </param>
    public unsafe Window(
        string title,
        int width = Screen.DefaultWidth,
        int height = Screen.DefaultHeight,
        bool repeatsConsole = false
    )
    {
        _tellsLack = !repeatsConsole;
        if (WindowLibrary.Problem() is { } unusable)
            Lack(unusable);
        Raylib.SetTraceLogCallback(&OnLibraryWarning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (OlderShaders() is { } older)
            Lack($"the display does not offer OpenGL 3.3: its shaders are of version {older}");
        X11Lost.Watch();
        FitMonitor(width, height);
        Raylib.SetWindowMinSize(Math.Min(width, LeastWidth), Math.Min(height, LeastHeight));
        Raylib.SetExitKey(KeyboardKey.Null);

        Graphics.Device = Device = new GlDevice();
        if (Device.IsSoftware)
            Quality.Level = SoftwareQualityLevel;
        Input.Source = new WindowInput();
        Screen.ResolutionRequested += SetResolution;
        Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    internal GlDevice Device { get; }

    /// <summary>Takes in what happened to the window, then runs one frame and shows it.</summary>
    public void Step(float deltaTime)
    {
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose())
            App.Quit();
        if (_hasFocus != Raylib.IsWindowFocused())
            World.NotifyFocus(_hasFocus = !_hasFocus);
        bool isMinimized = Raylib.IsWindowMinimized();
        if (_isPaused != (isMinimized && !App.RunInBackground))
            World.NotifyPause(_isPaused = !_isPaused);
        if (_isPaused)
        {
            Device.ShowLastFrame();
            return;
        }

        if (!isMinimized)
            Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Shows the frame before, when this one is ready to be drawn.
        World.Step(deltaTime);
    }

    /// <summary>A picture of the latest frame.</summary>
    public Texture Capture()
    {
        // Showing the frame left the back buffer undefined.
        Device.PlayFrame(Graphics.Frame);
        return Graphics.Capture();
    }

    public void Dispose()
    {
        Screen.ResolutionRequested -= SetResolution;
        (Graphics.Device, Input.Source) = (null, null);
        Raylib.CloseWindow();
    }

    // The library opens the window at the size asked, however small the monitor is.
    private static void FitMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var (fittedWidth, fittedHeight, x, y) = WindowFit.On(
            width,
            height,
            Raylib.GetMonitorWidth(monitor),
            Raylib.GetMonitorHeight(monitor)
        );
        if (fittedWidth == width && fittedHeight == height)
            return;
        Raylib.SetWindowSize(fittedWidth, fittedHeight);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + x, (int)origin.Y + y);
    }

    private static void SetResolution(int width, int height, bool fullScreen)
    {
        if (fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
        if (!fullScreen)
            Raylib.SetWindowSize(width, height);
    }

    // The library carries on after failing to open its window, and crashes. This is the last moment to leave cleanly.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLibraryWarning(int level, sbyte* format, sbyte* arguments)
    {
        string? lack = Logging.GetLogMessage((nint)format, (nint)arguments).Split(' ') switch
        {
            ["GLFW:", "Failed", "to", "initialize", "GLFW"] => "there is no display",
            ["GLFW:", "Failed", "to", "initialize", "Window"]
            or ["GLFW:", "Error:", NoOpenGl or OldOpenGl or NoPixelFormat, ..] =>
                "the display does not offer OpenGL 3.3",
            _ => null,
        };
        if (lack is not null)
            Lack(lack);
    }

    // Some drivers give a context of version 3.3 whose shaders are of an older language, in which none of the game's
    // compiles: the window would stay empty, with nothing on it to say why.
    private static unsafe string? OlderShaders()
    {
        string version = Marshal.PtrToStringUTF8(Gl.GetString(Gl.ShadingLanguageVersion)) ?? "";
        // "MAJOR.MINOR", and after a space whatever the driver adds. One that says something else is let be.
        bool older =
            version.Split(' ')[0].Split('.') is [var major, var minor, ..]
            && decimal.TryParse(
                $"{major}.{minor}",
                NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture,
                out decimal number
            )
            && number < 3.3m;
        return older ? version : null;
    }

    // Ends the process, the last line on the console and in the log saying why, unless the window was to repeat what the
    // console said already.
    [DoesNotReturn]
    private static void Lack(string lack)
    {
        if (_tellsLack)
        {
            string told = $"Cannot open a window: {lack}. Use --headless to run without one.";
            Console.Error.WriteLine(told);
            Debuger.LogUncaught(told);
        }
        Environment.Exit(1);
    }
}
