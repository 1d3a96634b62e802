using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A lit stage for the model that hangs below its child "Model Place", with a shadow that the model really casts.</summary>
public sealed partial class ModelDisplayController : Component
{
    private const string ModelPlaceName = "Model Place";

    public Color AmbientColor = Color.Black;
    public Color ShadowColor = Color.Black;

    /// <summary>For the scripts' own use.</summary>
    public bool UseDepthCamera;

    private Transform? mModelPlace;
    private Animator? mAnimator;
    private Dictionary<string, Transform>? mBindNodes;

    public void InitModelData() => InitModelBindNodes();

    public Transform GetModelPlace() =>
        mModelPlace = mModelPlace.OrNull() ?? SceneObject.Part(ModelPlaceName).Transform;

    public void SetModelActive(bool active) => GetModelPlace().SetActiveFast(active);

    public Animator? GetAnimator() =>
        mAnimator = mAnimator.OrNull() ?? GetModelPlace().GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>The model's node of that name, or else the model place.</summary>
    public Transform GetBindNode(string name)
    {
        Dictionary<string, Transform> nodes = InitModelBindNodes();
        if (nodes.GetValueOrDefault(name).OrNull() is { } known)
            return known;
        return GetModelPlace().FindChildRecursive(name) is { } found ? nodes[name] = found : GetModelPlace();
    }

    /// <summary>Hangs a platform below the model place, and gives the model place.</summary>
    public Transform SetModelZhantai(Transform zhantai)
    {
        zhantai.SetParent(GetModelPlace());
        return GetModelPlace();
    }

    private Dictionary<string, Transform> InitModelBindNodes()
    {
        if (mBindNodes is null)
            ModelUtils.BindingModelNodes(GetModelPlace(), ref mBindNodes);
        return mBindNodes ??= [];
    }
}
