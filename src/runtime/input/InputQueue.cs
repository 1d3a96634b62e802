namespace Lanes.Runtime;

/// <summary>A device that reports, once a frame, what happened since it was last asked.</summary>
public interface IInputSource
{
    void Poll(InputQueue queue);
}

/// <summary>
/// What the devices did, in order, until a frame takes it in. Reporting an unchanged state is harmless.
/// Positions are pixels from the bottom-left corner.
/// </summary>
public sealed class InputQueue
{
    internal enum Kind
    {
        Move,
        Button,
        Key,
        Text,
        Scroll,
        Touch,
    }

    internal readonly record struct Report(Kind Kind, int Code, bool Down, Vector2 Value);

    internal Queue<Report> Reports { get; } = [];

    public void MoveMouse(Vector2 position) => Reports.Enqueue(new(Kind.Move, 0, false, position));

    public void SetButton(MouseButton button, bool down) =>
        Reports.Enqueue(new(Kind.Button, (int)button, down, default));

    public void SetKey(Key key, bool down) => Reports.Enqueue(new(Kind.Key, (int)key, down, default));

    public void Scroll(Vector2 notches) => Reports.Enqueue(new(Kind.Scroll, 0, false, notches));

    public void SetTouch(int id, Vector2 position, bool down) => Reports.Enqueue(new(Kind.Touch, id, down, position));

    public void Type(ReadOnlySpan<char> text)
    {
        foreach (var character in text)
            Reports.Enqueue(new(Kind.Text, character, false, default));
    }

    /// <summary>A press and a release of the left button, which take a frame each.</summary>
    public void Click(Vector2 position)
    {
        MoveMouse(position);
        SetButton(MouseButton.Left, true);
        SetButton(MouseButton.Left, false);
    }

    public void Tap(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }
}
