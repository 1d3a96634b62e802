/*
 * Turns pointer, wheel, text and key input into DevTools commands. Spots are divided by the zoom
 * to give page coordinates. Input goes through PostInput, which chains it with scripts so that
 * each waits for the one before; Resize is posted outside that chain.
 */
using System.Numerics;

namespace Lanes.Client;

internal enum PagePointer
{
    Hover,
    Press,
    Drag,
    Release,
}

// Spots are pixels of the picture, from its top left corner.
internal sealed partial class BrowserPage
{
    /// <summary>Pixels of the picture to one of the page.</summary>
    private volatile float zoom = 1;

    /// <summary>As on a phone, a page that names no viewport is laid out wide and zoomed out to fit.</summary>
    public void Resize(Vector2 size) =>
        Post(
            "Emulation.setDeviceMetricsOverride",
            new
            {
                width = (int)size.X,
                height = (int)size.Y,
                deviceScaleFactor = 1,
                mobile = true,
            }
        );

    /// <summary>
    /// At a zoom of 0.5, spot (100, 40) becomes page point (200, 80).
    /// </summary>
    public void Point(PagePointer action, Vector2 spot)
    {
        string type = action switch
        {
            PagePointer.Press => "mousePressed",
            PagePointer.Release => "mouseReleased",
            _ => "mouseMoved",
        };
        // A drag differs from a hover only in naming the left button: both are sent as mouseMoved.
        string button = action == PagePointer.Hover ? "none" : "left";
        PostInput(
            "Input.dispatchMouseEvent",
            new
            {
                type,
                x = spot.X / zoom,
                y = spot.Y / zoom,
                button,
                clickCount = 1,
            }
        );
    }

    public void Scroll(Vector2 spot, Vector2 by) =>
        PostInput(
            "Input.dispatchMouseEvent",
            new
            {
                type = "mouseWheel",
                x = spot.X / zoom,
                y = spot.Y / zoom,
                deltaX = by.X,
                deltaY = by.Y,
            }
        );

    public void Type(string text) => PostInput("Input.insertText", new { text });

    public void Strike(PageKey key, int modifiers)
    {
        // Tab has no text and goes down as rawKeyDown; Enter carries a carriage return and goes
        // down as keyDown. The keyUp waits its turn behind either.
        foreach (string type in (string[])[key.Text == "" ? "rawKeyDown" : "keyDown", "keyUp"])
            PostInput(
                "Input.dispatchKeyEvent",
                new
                {
                    type,
                    modifiers,
                    key = key.Name,
                    windowsVirtualKeyCode = key.Code,
                    text = key.Text,
                }
            );
    }

    /// <summary>
    /// With no failure callback, a protocol error or timeout is dropped without an event, and later
    /// input still runs.
    /// </summary>
    private void PostInput(string method, object parameters) =>
        Post(InTurn(session => session.SendAsync(method, parameters)), null);
}
