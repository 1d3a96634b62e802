using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace GameGuide;

public delegate bool CheckCallback();

/// <summary>A part of the interface that the guide can find by its id and point at.</summary>
public sealed class GuideElement : Component
{
    /// <summary>Like <see cref="GraphicCaster"/>: there only while the element is focused.</summary>
    public Canvas? Canvas;
    public GraphicRaycaster? GraphicCaster;
    public string ID = "";

    private CheckCallback? mIsDoneAction;
    private CheckCallback? mIsDidAction;

    public SceneObject go => SceneObject;
    public Transform trans => Transform;
    public RectTransform? rectTransform => Transform as RectTransform;

    /// <summary>Registers the object under the id. It stays registered under any id it had before.</summary>
    public static GuideElement Get(SceneObject obj, string id)
    {
        GuideElement element = obj.GetOrAddComponent<GuideElement>();
        element.ID = id;
        GuideDirector.Instance.RegistElement(element);
        return element;
    }

    public void SetCheckFunction(CheckCallback? isDidAction, CheckCallback? isDoneAction) =>
        (mIsDidAction, mIsDoneAction) = (isDidAction, isDoneAction);

    public bool IsDidAction() => mIsDidAction?.Invoke() ?? true;

    public bool IsDoneAction() => mIsDoneAction?.Invoke() ?? true;

    protected override void OnDestroyed() => GuideDirector.Existing?.Forget(this);
}
