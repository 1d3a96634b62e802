/*
 * Raises Clicked when a click passes the check inherited from Control.
 */
namespace Lanes.Runtime.UI;

public class Button : Control, IPointerClick
{
    public BoundEvent Clicked { get; } = new();

    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (Answers(pointer))
            Clicked.Invoke();
    }
}
