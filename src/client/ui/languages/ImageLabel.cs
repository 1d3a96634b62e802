using System.Numerics;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Which picture an image shows in one language, and where. Only kept for the scripts.</summary>
public sealed class ImageLabelData
{
    public string altasName = "";
    public string imageName = "";
    public Vector3 position;
    public Vector3 scale;
    public Vector2 widthAndHeight;
}

/// <summary>Clears the image beside it at the start and at each change of language, for a script to fill.</summary>
public sealed class ImageLabel : LocalizationLabel
{
    public ImageLabelData? m_LabelData;

    /// <summary>None on an object without an image, where the label does nothing.</summary>
    public Image? localizedImage => field ??= GetComponent<Image>();

    protected override void SetLabelValue()
    {
        if (localizedImage is { } image)
            image.Sprite = null;
    }
}
