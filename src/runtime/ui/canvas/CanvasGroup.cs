namespace Lanes.Runtime.UI;

/// <summary>Fades, locks or lets the pointer through everything on and below its object.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha
    {
        get;
        set
        {
            if (field != value)
                Graphics.MarkInterfaceChanged();
            field = value;
        }
    } = 1;

    /// <summary>Without it the controls below are disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Without it the pointer reaches what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    internal static bool AllowsInteraction(Transform? node) =>
        node is null
        || (
            node.GetComponent<CanvasGroup>() is { Enabled: true } group
                ? group.Interactable && (group.IgnoreParentGroups || AllowsInteraction(node.Parent))
                : AllowsInteraction(node.Parent)
        );
}
