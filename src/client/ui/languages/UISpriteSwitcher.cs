/*
 * Looks a name up in a list of pairs and puts its sprite into the image, which is fetched on first
 * use.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Shows one of several sprites, by name, in the image beside it.</summary>
public sealed class UISpriteSwitcher : Component
{
    public List<NameSprite> nameSprites = [];

    private Image _img => field ??= RequireComponent<Image>();

    public void Switch(string spriteName)
    {
        // The first of equal names wins, and an unknown name leaves the image unchanged.
        if (nameSprites.Find(entry => entry.name == spriteName) is { } found)
            _img.Sprite = found.sprite;
        else
            EngineLog.Error("没有找到指定名的Sprite");
    }

    [Serializable]
    public sealed class NameSprite
    {
        public string name = "";
        public Sprite? sprite;
    }
}
