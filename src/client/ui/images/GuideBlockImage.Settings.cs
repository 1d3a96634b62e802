/*
 * Exposes the base image's settings under a second set of names. The properties convert and pass
 * values straight to the base, so both sets of names see the same state; useSpriteMesh alone keeps
 * its own value. Changing the fill method resets the origin, and OnAfterLoad brings a loaded
 * origin and amount back into range.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Game.UI;

// The image's settings, under the names that scripts know the shade by.
public partial class GuideBlockImage : IAfterLoad
{
    public enum Type
    {
        /// <summary>
        /// Taken from ImageMode so that the casts in the type property keep their meaning.
        /// </summary>
        Simple = ImageMode.Simple,
        Sliced = ImageMode.Sliced,
        Tiled = ImageMode.Tiled,
        Filled = ImageMode.Filled,
    }

    /// <summary>
    /// Hides the inherited member of the same name, which is why the fillMethod property goes
    /// through base.
    /// </summary>
    public new enum FillMethod
    {
        Horizontal = Lanes.Runtime.UI.FillMethod.Horizontal,
        Vertical = Lanes.Runtime.UI.FillMethod.Vertical,
        Radial90 = Lanes.Runtime.UI.FillMethod.Radial90,
        Radial180 = Lanes.Runtime.UI.FillMethod.Radial180,
        Radial360 = Lanes.Runtime.UI.FillMethod.Radial360,
    }

    /// <summary>
    /// The origin enumerations are stored as plain numbers in FillOrigin, so the order of their
    /// members matters: 1 is Right here, Top for a vertical fill and TopLeft for Radial90.
    /// </summary>
    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    public enum Origin90
    {
        BottomLeft,
        TopLeft,
        TopRight,
        BottomRight,
    }

    public enum Origin180
    {
        Bottom,
        Left,
        Top,
        Right,
    }

    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    [Serialized]
    public Type type
    {
        get => (Type)Mode;
        set => Mode = (ImageMode)value;
    }

    public Sprite? sprite
    {
        get => Sprite;
        set => Sprite = value;
    }

    public Sprite? overrideSprite
    {
        get => OverrideSprite;
        set => OverrideSprite = value;
    }

    public bool preserveAspect
    {
        get => PreserveAspect;
        set => PreserveAspect = value;
    }

    /// <summary>Makes no difference, since every sprite's own mesh is its rectangle.</summary>
    public bool useSpriteMesh { get; set; }

    [Serialized]
    public float alphaHitTestMinimumThreshold
    {
        get => HitAlpha;
        set => HitAlpha = value;
    }

    public bool fillCenter
    {
        get => FillCenter;
        set => FillCenter = value;
    }

    public float fillAmount
    {
        get => FillAmount;
        set => FillAmount = value;
    }

    public bool fillClockwise
    {
        get => FillClockwise;
        set => FillClockwise = value;
    }

    /// <summary>A value of the origin enumeration that belongs to the fill method.</summary>
    public int fillOrigin
    {
        get => FillOrigin;
        set => FillOrigin = value;
    }

    /// <summary>A new method starts from its first origin.</summary>
    public FillMethod fillMethod
    {
        get => (FillMethod)base.FillMethod;
        set
        {
            // Set the method before the origin, since a change discards the origin: Top of
            // Radial360 is 2, which a horizontal fill does not have. Setting the same method again
            // keeps it.
            if (value != fillMethod)
                (base.FillMethod, FillOrigin) = ((Lanes.Runtime.UI.FillMethod)value, 0);
        }
    }

    void IAfterLoad.OnAfterLoad()
    {
        // Straight fills have two origins, so the last is 1; the radial ones have four, so it is
        // 3. A loaded origin of 2 becomes 0 for Horizontal but stays for Radial90.
        int lastOrigin = fillMethod is FillMethod.Horizontal or FillMethod.Vertical
            ? (int)OriginHorizontal.Right
            : (int)Origin360.Left;
        if (FillOrigin < 0 || FillOrigin > lastOrigin)
            FillOrigin = 0;
        FillAmount = Maths.Clamp01(FillAmount);
    }
}
