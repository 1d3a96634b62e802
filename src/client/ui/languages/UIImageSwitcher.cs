using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Shows one of several sprites, by number, in the image beside it.</summary>
public sealed class UIImageSwitcher : Component
{
    public Sprite?[]? spriteArray;

    private Image? mMainImage;

    public void SetSprite(int index)
    {
        mMainImage ??= RequireComponent<Image>();
        if (spriteArray is null)
            EngineLog.Error("没有配置Sprite ！");
        else if (index < 0 || index >= spriteArray.Length)
            EngineLog.Error(FormattableString.Invariant($"索引越界, index = {index}"));
        else
            mMainImage.Sprite = spriteArray[index];
    }
}
