using Lanes.Runtime;

namespace Engine.GameScene;

[Serializable]
public sealed class NodeRef
{
    public string? name;
    public SceneObject? go;
}

/// <summary>Gives objects of a scene by the names under which its author listed them.</summary>
public sealed class SceneController : Component
{
    /// <summary>A template may leave the list, or an entry of it, null: such names nothing.</summary>
    public NodeRef?[]? nodeRefs = [];

    private Dictionary<string, SceneObject?>? m_nodeRefsDic;

    public bool activeSelf
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    /// <summary>Built at the first call. Of two entries with one name the later counts.</summary>
    public Dictionary<string, SceneObject?> GetNodeRefs()
    {
        if (m_nodeRefsDic is not null)
            return m_nodeRefsDic;

        m_nodeRefsDic = [];
        foreach (NodeRef? node in nodeRefs ?? [])
        {
            if (!string.IsNullOrEmpty(node?.name))
                m_nodeRefsDic[node.name] = node.go;
        }
        return m_nodeRefsDic;
    }

    /// <summary>Null when nothing is listed under the key, or there is no key.</summary>
    public SceneObject? GetNodeRef(string? key) => key is null ? null : GetNodeRefs().GetValueOrDefault(key);
}
