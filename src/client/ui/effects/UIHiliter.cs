/*
 * Applies one of two looks to a set of targets. SetHilite stores the flag, swaps the two objects
 * and writes the matching colour, size or sprite to each listed target. OnStart applies the stored
 * flag, so a value given to IsHilited before then becomes visible there.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Switches objects, colours, sizes and sprites between a normal and a highlighted set.</summary>
public sealed class UIHiliter : Component
{
    public SceneObject? normal;
    public SceneObject? hilite;
    public List<HiliteColorInfo> colorInfos = [];
    public List<HiliteSizeInfo> sizeInfos = [];
    public List<HiliteSpriteInfo> spriteInfos = [];

    /// <summary>Only the flag: <see cref="SetHilite"/> changes the look as well.</summary>
    public bool IsHilited { get; set; }

    public void SetHilite(bool isOn)
    {
        IsHilited = isOn;
        normal.Show(!isOn);
        hilite.Show(isOn);
        // Both looks are written outright and the target's earlier colour is not remembered, so
        // normal must hold the resting look. Entries without a living target are skipped.
        foreach (HiliteColorInfo info in colorInfos)
            info.target.OrNull()?.Color = isOn ? info.hilite : info.normal;
        foreach (HiliteSizeInfo info in sizeInfos)
            info.target.OrNull()?.SizeDelta = isOn ? info.hilite : info.normal;
        foreach (HiliteSpriteInfo info in spriteInfos)
            info.target.OrNull()?.Sprite = isOn ? info.hilite : info.normal;
    }

    protected override void OnStart() => SetHilite(IsHilited);

    [Serializable]
    public sealed class HiliteColorInfo
    {
        public Graphic? target;
        public Color normal;
        public Color hilite;
    }

    [Serializable]
    public sealed class HiliteSizeInfo
    {
        public RectTransform? target;
        public Vector2 normal;
        public Vector2 hilite;
    }

    [Serializable]
    public sealed class HiliteSpriteInfo
    {
        public Image? target;
        /// <summary>
        /// Assigned as it stands, so an entry left empty clears the target's sprite in that state.
        /// </summary>
        public Sprite? normal;
        public Sprite? hilite;
    }
}
