using Engine;

namespace Lanes.Client;

public delegate void ActionDelegate();

/// <summary>A call at a point of a <see cref="TimeAction"/>, in seconds from its start.</summary>
public sealed class ActionEvent(float point, ActionDelegate? events)
{
    public float point { get; } = point;

    public void Invoke()
    {
        try
        {
            events?.Invoke();
        }
        catch (Exception exception)
        {
            Report(exception);
        }
    }

    internal static void Report(Exception exception) =>
        Debuger.LogError("ActionEvent异常！error = {0}. stack = {1}", exception.Message, exception.StackTrace);
}
