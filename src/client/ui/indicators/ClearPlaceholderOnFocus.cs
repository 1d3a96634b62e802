using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Empties an input field's hint for good, the first time the field is selected.</summary>
public class ClearPlaceholderOnFocus : Component, ISelect
{
    public Text? placeholderText;

    public void OnSelect(PointerEvent pointer) => placeholderText.OrNull()?.Content = "";
}
