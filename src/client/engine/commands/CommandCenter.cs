using Lanes.Base;
using Lanes.Client;

namespace Engine;

/// <summary>The synchronous bus between parts of the client that must not know each other. Main thread only.</summary>
public sealed class CommandCenter : Singleton<CommandCenter>
{
    private readonly Dictionary<GameCommand, List<Response>> m_Container = [];

    /// <summary>
    /// Drops every registration. A dispatch under way holds its id's handlers already, and runs the rest of them.
    /// </summary>
    public override void Release() => m_Container.Clear();

    /// <summary>
    /// A handler that is registered twice runs twice. A missing one (a script's misspelt function) is refused here,
    /// where it is the caller's line that is wrong, rather than failing every later dispatch of the id.
    /// </summary>
    public void RegisterGameCommand(GameCommand id, Response resp)
    {
        if (id == GameCommand.Invalid)
            return;
        ArgumentNullException.ThrowIfNull(resp);

        if (!m_Container.TryGetValue(id, out List<Response>? handlers))
            m_Container[id] = handlers = [];
        handlers.Add(resp);
    }

    public void UnregisterGameCommand(GameCommand id, Response resp)
    {
        if (id == GameCommand.Invalid)
            return;

        if (m_Container.TryGetValue(id, out List<Response>? handlers))
            handlers.Remove(resp);
        else
            Debuger.LogWarning("Unregister Command Error ----> Command '{0}' not be registered", id);
    }

    /// <summary>
    /// Runs the handlers in registration order, then recycles <paramref name="varList"/>. The handler list is live: one
    /// added meanwhile runs too, and one that removes itself makes this dispatch skip the next.
    /// </summary>
    public void DispatchCommand(GameCommand id, QuickVarList? varList = null)
    {
        if (id == GameCommand.Invalid)
            return;

        if (m_Container.TryGetValue(id, out List<Response>? handlers))
        {
            for (int i = 0; i < handlers.Count; i++)
                handlers[i](varList);
        }
        QuickVarList.Recyle(varList);
    }
}
