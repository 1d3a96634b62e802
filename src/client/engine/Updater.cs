using Lanes.Base;

namespace Lanes.Client;

/// <summary>
/// Per-frame work for classes that are not scene components; the root component runs both lists. A change made while
/// a list runs takes effect at its next run, and an exception skips the rest of the list for that frame.
/// </summary>
public sealed class Updater : Singleton<Updater>
{
    private Action? onUpdate;
    private Action? onLateUpdate;

    public void AddUpdate(Action action) => onUpdate += action;

    public void RemoveUpdate(Action action) => onUpdate -= action;

    public void AddLateUpdate(Action action) => onLateUpdate += action;

    public void RemoveLateUpdate(Action action) => onLateUpdate -= action;

    public void OnUpdate() => onUpdate?.Invoke();

    public void OnLateUpdate() => onLateUpdate?.Invoke();
}
