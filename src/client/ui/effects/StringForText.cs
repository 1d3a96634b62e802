using Lanes.Client;
using Lanes.Runtime.UI;

namespace Game.Component;

/// <summary>Fills the text beside it with a localised string, once.</summary>
public sealed class StringForText : Lanes.Runtime.Component
{
    public string key = "";

    protected override void OnWake()
    {
        if (!string.IsNullOrEmpty(key) && TryGetComponent(out Text? text))
            text.Content = CommonFunction.GetString(key);
    }
}
