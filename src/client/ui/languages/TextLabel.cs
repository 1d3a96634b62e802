using System.Numerics;
using Engine.Misc;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>How a text looks in one language. The vectors are three numbers with commas between them.</summary>
public sealed class TextLabelData
{
    public string localPosition = "";
    public string localRotation = "";
    public string scale = "";
    public string textValue = "";
    public int textAlignment;

    /// <summary>Not applied.</summary>
    public string textColor = "";
    public int textSize;
    public bool raycastTarget;
}

/// <summary>Lays out and fills the text beside it from the data that a script gives it. Without data it does nothing.</summary>
public sealed class TextLabel : LocalizationLabel
{
    public TextLabelData? m_LabelData;

    /// <summary>None on an object without a text, where the label lays out its object and fills nothing.</summary>
    public Text? localizedText => field ??= GetComponent<Text>();

    protected override void OnCreate() => RefreshData();

    // A label runs inside the dispatch of a change of language: one that threw there would keep the change from every
    // label after it.
    protected override void SetLabelValue()
    {
        if (m_LabelData is not { } data)
            return;
        Transform.LocalPosition = ConvertUtil.Vector3Convert(data.localPosition, Vector3.Zero);
        Transform.LocalScale = ConvertUtil.Vector3Convert(data.scale, Vector3.One);
        Transform.LocalEulerAngles = ConvertUtil.Vector3Convert(data.localRotation, Vector3.Zero);
        if (localizedText is not { } text)
            return;
        text.Content = data.textValue;
        text.Alignment = (Alignment)data.textAlignment;
        text.FontSize = data.textSize;
        text.RaycastTarget = data.raycastTarget;
    }
}
