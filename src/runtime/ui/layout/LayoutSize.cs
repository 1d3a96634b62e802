namespace Lanes.Runtime.UI;

/// <summary>What something asks for along one axis; a negative figure is no opinion. Flexible is its weight in sharing spare room.</summary>
public readonly record struct LayoutSize(float Min = -1, float Preferred = -1, float Flexible = -1)
{
    public static readonly LayoutSize None = new(-1, -1, -1);
}

/// <summary>A component with a say in its object's size. Of several, the highest priority wins, then the largest figure.</summary>
public interface ILayoutSized
{
    int LayoutPriority => 0;

    /// <summary>Widths are settled before heights are asked for, so a height may depend on the width.</summary>
    LayoutSize Measure(Axis axis);
}

/// <summary>A component that places its object's children in every layout pass.</summary>
public interface ILayoutArranger
{
    void Arrange(Axis axis);
}
