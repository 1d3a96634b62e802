using Engine.Asset;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>One slot of the board: a building's head and name.</summary>
public sealed class BattleEditorChkItem : Component, IPointerClick
{
    public required Text txtName;
    public required Image imgHead;

    /// <summary>Gives <see cref="Id"/>.</summary>
    public event Action<int>? OnClick;

    /// <summary>The index of its cell.</summary>
    public int Id { get; set; }

    public void OnPointerClick(PointerEvent pointer) => OnClick?.Invoke(Id);

    public void SetName(string newName) => txtName.Content = newName;

    public void SetHead(Sprite? sprHead)
    {
        imgHead.Sprite = sprHead;

        // An image without a sprite is a white box.
        imgHead.Enabled = sprHead is not null;
    }

    public void SetHead(string unitId) => SetHead(AssetManager.Instance.LoadSprite(AssetPackage.UI, "head_" + unitId));

    public void SetValid(bool isValid) => imgHead.Color = isValid ? Color.Black : Color.White;

    public void Clear()
    {
        SetHead(sprHead: null);
        SetName("-");
    }
}
