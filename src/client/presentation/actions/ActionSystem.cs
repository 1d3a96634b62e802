namespace Lanes.Client;

/// <summary>Runs the script's timed actions for as long as the battle lasts.</summary>
public sealed class ActionSystem
{
    private readonly List<TimeAction> mTimeActionList = [];
    private readonly List<TimeAction> mNewTimeActionList = [];

    /// <summary>The action starts at the next advance.</summary>
    public TimeAction NewAction(float duration)
    {
        var action = new TimeAction(duration);
        mNewTimeActionList.Add(action);
        return action;
    }

    public void Update(float deltaTime)
    {
        mTimeActionList.AddRange(mNewTimeActionList);
        mNewTimeActionList.Clear();
        for (int i = mTimeActionList.Count - 1; i >= 0; i--)
        {
            bool isOver = mTimeActionList[i].CheckEvents(deltaTime);
            // A callback has left the battle.
            if (mTimeActionList.Count == 0)
                return;
            if (isOver)
                mTimeActionList.RemoveAt(i);
        }
    }

    /// <summary>Drops every action without firing anything more of it, even from inside one of its callbacks.</summary>
    public void Clear()
    {
        foreach (TimeAction action in mTimeActionList)
            action.Drop();
        foreach (TimeAction action in mNewTimeActionList)
            action.Drop();
        mTimeActionList.Clear();
        mNewTimeActionList.Clear();
    }
}
