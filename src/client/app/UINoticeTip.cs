using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A lasting object under which the scripts hang their notices, so that these outlive scene loads.</summary>
public sealed class UINoticeTip : MonoSingleton<UINoticeTip>
{
    /// <summary>Takes every notice down.</summary>
    public override void Dispose()
    {
        foreach (Transform notice in Transform.Children)
            notice.SceneObject.Destroy();
    }
}
