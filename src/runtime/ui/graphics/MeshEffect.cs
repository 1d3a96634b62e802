namespace Lanes.Runtime.UI;

/// <summary>
/// Changes the mesh of the graphic beside it whenever that is rebuilt. Effects run in the order of adding, switched on
/// or not: an effect that should rest while it is switched off looks at <see cref="Component.IsActiveAndEnabled"/>.
/// </summary>
public abstract class MeshEffect : UIComponent
{
    public Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(UIMesh mesh);

    protected override void OnEnabled() => Graphic?.MarkDirty();

    protected override void OnDisabled() => Graphic?.MarkDirty();
}
