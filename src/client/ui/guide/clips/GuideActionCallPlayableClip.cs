using System.Globalization;
using Engine;
using Lanes.Client;
using Lanes.Runtime;

namespace GameGuide;

/// <summary>Runs an action's Lua chunk, then a chunk that tracks it. Both are formats, so a Lua table's braces are doubled.</summary>
public sealed class GuideActionCallPlayableClip : TimelineClip
{
    /// <summary>Without it, the clip fills in the two chunks of the last clip that had it.</summary>
    public bool newAction;
    public string luaDoString = "";
    public string luaBuried = "";

    /// <summary>The {0} of the action.</summary>
    public string param = "";

    /// <summary>The {0} of the tracking chunk.</summary>
    public int buriedParam;

    /// <summary>A note for whoever edits the timeline.</summary>
    public string desc = "备注说明...";

    public override TimelineBehaviour CreateBehaviour() => new GuideActionCallPlayableBehaviour(this);
}

public sealed class GuideActionCallPlayableBehaviour(GuideActionCallPlayableClip mClipData) : TimelineBehaviour
{
    private static string luaDoString = "";
    private static string luaBuriedString = "";

    private bool played;

    static GuideActionCallPlayableBehaviour() => World.Resetting += static () => luaDoString = luaBuriedString = "";

    public override void OnPlay()
    {
        if (played)
            return;

        played = true;
        if (mClipData.newAction)
            (luaDoString, luaBuriedString) = (mClipData.luaDoString, mClipData.luaBuried);
        if (string.IsNullOrEmpty(luaDoString))
        {
            Debuger.LogError($"Timeline GuideActionCallPlayableBehaviour has no key action:param={mClipData.param}");
            return;
        }

        try
        {
            Run(luaDoString, mClipData.param);
            Run(luaBuriedString, mClipData.buriedParam);
        }
        catch (Exception exception)
        {
            Debuger.LogError(exception.Message);
        }
    }

    private static void Run(string template, object argument) =>
        LuaHostManager.Instance.GetLuaEnv()?.DoString(string.Format(CultureInfo.InvariantCulture, template, argument));
}
