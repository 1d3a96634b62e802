using System.Collections;
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>
/// A row of items that shifts by one slot at intervals and on a swipe. The item that leaves at one end comes back at
/// the other, and the script's function gets it with the index that it is to show, which may be negative.
/// </summary>
public sealed class ImageLoopMoveEffect : Component
{
    private const int LeastItems = 3;
    private const float LeastSwipe = 10;
    private const int Stopped = 0;
    private const int Playing = 1;
    private const int TowardsFirst = -1;
    private const int TowardsLast = 1;

    public RectTransform? content;
    public float interval = 4;
    public float moveInterval = 1;

    /// <summary>Where a swipe must start.</summary>
    public RectTransform? clickArea;

    [NotSerialized]
    public int _state;

    /// <summary>One past the last index on show.</summary>
    [NotSerialized]
    public int _index;

    [NotSerialized]
    public bool _moving;

    private readonly List<Vector2> _positions = [];
    private readonly List<RectTransform> _rectTransforms = [];
    private Camera? uiCamera;
    private bool _inited;
    private LuaFunction? _setItemFunc;
    private Routine? _lastMove;
    private Vector2 _firstPos;
    private bool _firstIsValid;

    public void SetParams(RectTransform content, LuaFunction? luaFunction, float interval, float moveInterval)
    {
        (this.content, _setItemFunc, this.interval, this.moveInterval) = (content, luaFunction, interval, moveInterval);
        Init();
    }

    public void SetParamsAndPlay(RectTransform content, LuaFunction? luaFunction, float interval, float moveInterval)
    {
        SetParams(content, luaFunction, interval, moveInterval);
        PlayMove();
    }

    /// <summary>Takes the places that the items have now as the slots. Only the first call counts.</summary>
    public void Init()
    {
        if (_inited)
            return;
        _inited = true;
        if (content is not { ChildCount: >= LeastItems })
        {
            EngineLog.Error("子物体的个数必须大于3个");
            return;
        }
        _index = 0;
        foreach (Transform child in content.Children)
            _rectTransforms.Add(child.RequireComponent<RectTransform>());
        _positions.AddRange(_rectTransforms.Select(item => item.AnchoredPosition));
    }

    public void PlayMove() => StartRoutine(Play());

    public void Stop()
    {
        (_state, _moving, _lastMove) = (Stopped, false, null);
        StopAllRoutines();
    }

    protected override void OnWake() => uiCamera = SceneObject.Find("NormalCamera")?.GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (!clickArea || _moving || Input.Touches is not [var touch])
            return;
        if (touch.Phase == TouchPhase.Began)
            (_firstPos, _firstIsValid) = (touch.Position, clickArea.ContainsScreenPoint(touch.Position, uiCamera));
        if (touch.Phase != TouchPhase.Ended || !_firstIsValid)
            return;

        _firstIsValid = false;
        float travel = touch.Position.X - _firstPos.X;
        if (Math.Abs(travel) >= LeastSwipe)
            StartRoutine(Move(travel < 0 ? TowardsFirst : TowardsLast));
    }

    // A press that another window took is let go there, which is no swipe.
    protected override void OnAppFocus(bool focused) => _firstIsValid &= focused;

    protected override void OnDisabled()
    {
        _state = Stopped;

        // Hiding the object ends a move midway, and the next play would wait for it for ever.
        _moving &= SceneObject.ActiveInHierarchy;
    }

    private IEnumerator Play()
    {
        _state = Stopped;
        while (_moving || _lastMove is { IsDone: false })
            yield return null;
        yield return Wait.Seconds(moveInterval);

        (_state, _index) = (Playing, 0);
        foreach (RectTransform item in _rectTransforms)
        {
            Fill(item, _index);
            _index++;
        }
        while (_state == Playing)
        {
            yield return _lastMove = StartRoutine(Move(TowardsFirst));
            yield return Wait.Seconds(interval);
        }
    }

    private IEnumerator Move(int direction)
    {
        if (_rectTransforms.Count == 0)
            yield break;
        bool isOwnMove = !_moving;
        if (isOwnMove)
        {
            // Before the shift, whose call of the scripts' function may stop the row and with it this move.
            _moving = true;
            Shift(direction);
        }
        yield return Wait.Seconds(moveInterval);
        yield return null;
        if (!isOwnMove)
            yield break;
        _moving = false;
        yield return null;
    }

    private void Shift(int direction)
    {
        int count = _rectTransforms.Count;
        (int from, int to) = direction == TowardsFirst ? (0, count - 1) : (count - 1, 0);
        RectTransform wrapped = _rectTransforms[from];
        _rectTransforms.RemoveAt(from);
        _rectTransforms.Insert(to, wrapped);

        wrapped.AnchoredPosition = _positions[to];
        for (int slot = 0; slot < count; slot++)
        {
            if (slot != to)
                _rectTransforms[slot].TweenAnchoredPosition(_positions[slot], moveInterval);
        }

        _index -= direction;
        Fill(wrapped, _index - count + to);
    }

    // The function belongs to the scripts and may fail for one item: the row goes on with the others.
    private void Fill(RectTransform item, int index)
    {
        try
        {
            _setItemFunc?.Invoke(item, index);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }
    }
}
