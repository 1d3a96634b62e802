using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>A name under which a template offers one of its objects to <see cref="UIBase.GetNode"/>.</summary>
[Serializable]
public sealed class UINodeRef
{
    public string name = nameof(UINodeRef);
    public SceneObject? go;
}
