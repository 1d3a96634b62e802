namespace Lanes.Client;

public delegate void ActionFloatDelegate(float deltaTime);

/// <summary>A short timeline: calls at points in time, and a call every frame until it is over.</summary>
public sealed class TimeAction(float duration)
{
    private readonly List<ActionEvent> mEventList = [];
    private readonly List<ActionEvent> mAddEventList = [];
    private ActionFloatDelegate? mUpdateEvent;
    private bool mDropped;

    public float duration { get; } = duration;
    public float elapsed { get; private set; }

    public void AddPointEvent(float point, ActionDelegate? callback) =>
        mAddEventList.Add(new ActionEvent(point, callback));

    public void AddUpdateEvent(ActionFloatDelegate callback) => mUpdateEvent = mUpdateEvent - callback + callback;

    /// <summary>One advance; true when the action is over. Events that fall due together fire latest first.</summary>
    public bool CheckEvents(float deltaTime)
    {
        mEventList.AddRange(mAddEventList);
        mAddEventList.Clear();
        try
        {
            mUpdateEvent?.Invoke(deltaTime);
        }
        catch (Exception exception)
        {
            ActionEvent.Report(exception);
        }

        for (int i = mEventList.Count - 1; i >= 0 && !mDropped; i--)
        {
            if (elapsed < mEventList[i].point)
                continue;
            ActionEvent due = mEventList[i];
            mEventList.RemoveAt(i);
            due.Invoke();
        }
        if (mDropped || elapsed > duration)
            return true;
        elapsed += deltaTime;
        return false;
    }

    /// <summary>Ends the action where it stands: a callback that is running may have left the battle, and nothing more fires.</summary>
    internal void Drop()
    {
        mDropped = true;
        mEventList.Clear();
        mAddEventList.Clear();
        mUpdateEvent = null;
    }
}
