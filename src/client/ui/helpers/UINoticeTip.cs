namespace Lanes.Client;

/// <summary>A lasting object on which the scripts can hang their notices. What they look like is up to the scripts.</summary>
public sealed class UINoticeTip : MonoSingleton<UINoticeTip>
{
    /// <summary>Removes the notices that are still there.</summary>
    public override void Dispose()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.Destroy();
    }
}
