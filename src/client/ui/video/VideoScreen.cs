using Engine;
using Lanes.Scripting;

namespace Game.Component;

/// <summary>A component that plays a video, and tells a script and then the client when it has finished.</summary>
public abstract class VideoScreen : Lanes.Runtime.Component
{
    private protected bool m_isEnd;

    private LuaFunction? m_actionLuaFinish;
    private Action? m_actionFinish;

    /// <summary>When the video is over already, or was skipped, the finish calls run at once.</summary>
    public void SetLuaFinishCallBack(LuaFunction? actionFinish)
    {
        m_actionLuaFinish = actionFinish;
        if (m_isEnd)
            RunFinishCalls();
    }

    public void SetFinishCallBack(Action? actionFinish) => m_actionFinish = actionFinish;

    private protected void RunFinishCalls()
    {
        try
        {
            m_actionLuaFinish?.Invoke();
        }
        catch (LuaException exception)
        {
            // The client's action, and the end of the video after it, do not wait on a script that failed.
            Debuger.LogError($"The finish function of the video {Name} failed: {exception.Message}");
        }
        m_actionFinish?.Invoke();
    }
}
