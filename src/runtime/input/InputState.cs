using System.Text;

namespace Lanes.Runtime;

/// <summary>
/// The devices as one frame sees them. Nothing changes twice in a frame: a report that would do so waits for the
/// next, with all that came after it, so that even the quickest click is seen as a press and then a release. Nor does
/// a modifier change after another key or a letter in the same frame, which would then seem to have come with it. Nor
/// does the keyboard come after a press or release in the same frame: a field reads the frame's keys before the press
/// moves the keyboard to another, and they would go to the one that the player had left.
/// </summary>
internal sealed class InputState
{
    private const int MouseTouchId = 0;

    private readonly StringBuilder _typed = new();
    private bool _mouseWasSeen;
    private bool _keyOrLetterCame;
    private bool _pressCame;

    public InputQueue Queue { get; } = new();
    public Switches Keys { get; } = new(Enum.GetValues<Key>().Length);
    public Switches Buttons { get; } = new(Enum.GetValues<MouseButton>().Length);
    public List<Touch> Touches { get; } = [];
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>Whether the player did anything in this frame: a key or a button, the mouse, the wheel, a touch or text.</summary>
    public bool Changed { get; private set; }

    public void Advance()
    {
        Keys.BeginFrame();
        Buttons.BeginFrame();
        MouseDelta = ScrollDelta = default;
        (_keyOrLetterCame, _pressCame) = (false, false);
        Touches.RemoveAll(static touch => touch.IsLifted);
        for (var i = 0; i < Touches.Count; i++)
            Touches[i] = Touches[i] with { Delta = default, Phase = TouchPhase.Stationary };

        while (Queue.Reports.TryPeek(out var report) && TryApply(report))
            Queue.Reports.Dequeue();
        TypedText = _typed.ToString();
        _typed.Clear();
        Changed =
            Keys.AnyChanged
            || Buttons.AnyChanged
            || MouseDelta != default
            || ScrollDelta != default
            || TypedText.Length > 0
            || Touches.Exists(static touch => touch.Phase != TouchPhase.Stationary);
    }

    private bool TryApply(InputQueue.Report report)
    {
        switch (report.Kind)
        {
            case InputQueue.Kind.Key:
                return TrySetKey((Key)report.Code, report.Down);
            case InputQueue.Kind.Button:
                return TrySetButton(report.Code, report.Down);
            case InputQueue.Kind.Move:
                return TryMoveMouse(report.Value);
            case InputQueue.Kind.Touch:
                return TrySetTouch(report.Code, report.Value, report.Down);
            case InputQueue.Kind.Scroll:
                ScrollDelta += report.Value;
                return true;
            default:
                if (_pressCame)
                    return false;
                _typed.Append((char)report.Code);
                _keyOrLetterCame = true;
                return true;
        }
    }

    private bool TrySetKey(Key key, bool down)
    {
        bool isModifier = key is >= Key.LeftShift and <= Key.RightAlt;
        if (Keys.IsDown((int)key) == down)
            return true;
        if (_pressCame || isModifier && _keyOrLetterCame)
            return false;
        if (!Keys.TrySet((int)key, down))
            return false;
        _keyOrLetterCame |= !isModifier;
        return true;
    }

    private bool TrySetButton(int button, bool down)
    {
        if (Buttons.IsDown(button) == down)
            return true;
        if (!Buttons.TrySet(button, down))
            return false;
        _pressCame = true;
        if (button == (int)MouseButton.Left)
            TrySetTouch(MouseTouchId, MousePosition, down);
        return true;
    }

    private bool TryMoveMouse(Vector2 position)
    {
        const int Left = (int)MouseButton.Left;
        // A press or release is seen where it happened, not where the mouse went afterwards.
        if (position != MousePosition && (Buttons.WentDown(Left) || Buttons.WentUp(Left)))
            return false;
        if (_mouseWasSeen)
            MouseDelta += position - MousePosition;
        (MousePosition, _mouseWasSeen) = (position, true);
        if (Buttons.IsDown(Left))
            TrySetTouch(MouseTouchId, position, down: true);
        return true;
    }

    private bool TrySetTouch(int id, Vector2 position, bool down)
    {
        for (var i = 0; i < Touches.Count; i++)
        {
            var touch = Touches[i];
            if (touch.Id != id)
                continue;
            if (touch.Position == position && touch.IsLifted != down)
                return true;
            if (touch.IsLifted || touch.Phase == TouchPhase.Began)
                return false;
            Touches[i] = new(
                id,
                position,
                touch.Delta + position - touch.Position,
                down ? TouchPhase.Moved : TouchPhase.Ended
            );
            _pressCame |= !down;
            return true;
        }
        if (down && (Input.MultiTouch || Touches.Count == 0))
        {
            Touches.Add(new(id, position, default, TouchPhase.Began));
            _pressCame = true;
        }
        return true;
    }
}
