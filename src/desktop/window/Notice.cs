using Lanes.Runtime.UI;

namespace Lanes.Desktop;

/// <summary>
/// A few words for the player, in a small window of their own, for a start that ends before the game has screens: it
/// reads nothing from the package or the data folder. It stays until the player closes it or presses OK.
/// </summary>
internal static class Notice
{
    private const int Width = 640;
    private const int Height = 240;
    private const float Scale = 1.5f;
    private static readonly Vector2 ButtonSize = new(96, 28);

    /// <param name="frames">Closes by itself after so many frames, as the game's window does.</param>
    /// <param name="screenshot">Where to save the last frame.</param>
    public static void Show(string title, string text, int? frames, string? screenshot)
    {
        using var window = new Window(title, Width, Height, repeatsConsole: true);
        void Draw()
        {
            DebugGui.Matrix = Matrix3x2.CreateScale(Scale);
            Vector2 size = new Vector2(Screen.Width, Screen.Height) / Scale;
            DebugGui.Box(new Rect(Vector2.Zero, size));
            DebugGui.Label(new Rect(new Vector2(16, 16), size - new Vector2(32, 32 + ButtonSize.Y)), text);
            bool pressed = DebugGui.Button(new Rect(size - ButtonSize - new Vector2(16, 16), ButtonSize), "OK");
            if (pressed || Input.WentDown(Key.Enter) || Input.WentDown(Key.KeypadEnter) || Input.WentDown(Key.Escape))
                App.Quit();
        }

        DebugGui.Pass += Draw;
        try
        {
            Game.RunFrames(window.Step, frames);
            if (screenshot is not null)
                Game.SaveScreenshot(window, screenshot);
        }
        finally
        {
            DebugGui.Pass -= Draw;
        }
    }
}
