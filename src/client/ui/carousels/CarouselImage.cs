using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>
/// An endless strip of equal cells, its children: one that leaves at one end comes in at the other. It can be dragged,
/// glides to rest on a cell and can advance by itself. A strip that fits in the view does nothing.
/// </summary>
public partial class CarouselImage : UIComponent
{
    public Vector2 mCellSize;
    public Vector2 mSpacing;
    public AxisType MMoveAxisType;
    public DirType mLoopDirType = DirType.LeftOrDown;

    /// <summary>The frames, not seconds, that a glide takes.</summary>
    public int mTweenStepNum = 150;
    public bool mAutoLoop;

    /// <summary>Seconds of rest before each automatic advance.</summary>
    public float mLoopSpaceTime = 1;

    private LuaFunction? _setItemFunc;
    private bool m_IsNormalizing;

    /// <summary>The point of the strip that the glide brings to the origin.</summary>
    private Vector2 m_CurrentPos;
    private int m_currentStep;
    private int m_preIndex;

    /// <summary>The cell with index 0.</summary>
    private Transform? header;
    private bool contentCheckCache = true;
    private float currTimeDelta;

    public enum AxisType
    {
        Horizontal,
        Vertical,
    }

    public enum DirType
    {
        RightOrUp = -1,
        LeftOrDown = 1,
    }

    /// <summary>The index of the cell at the centre.</summary>
    public int CurrentIndex { get; private set; }

    public int CellCount => Transform.ChildCount;

    /// <param name="luaFunction">Gets the new centre index whenever that changes.</param>
    public void StartPlay(LuaFunction? luaFunction)
    {
        (header, _setItemFunc) = (CellCount > 0 ? FirstCell : null, luaFunction);
        resizeChildren();
    }

    public void StopPlay() => _setItemFunc = null;

    public virtual void MoveToIndex(int ind)
    {
        if (!m_IsNormalizing && ind != CurrentIndex)
            StartGlide(CalcCorrectDeltaPos() + Step * (ind - CurrentIndex));
    }

    public virtual bool EnsureListCanAdjust() => !m_Dragging && ContentIsLongerThanRect();

    public virtual void TweenToCorrect(Vector2 delta) => SetContentPosition(delta);

    protected override void OnFrame()
    {
        if (!ContentIsLongerThanRect())
            return;
        LoopCell(GetBoundaryState());

        if (m_IsNormalizing && EnsureListCanAdjust())
        {
            if (m_currentStep >= mTweenStepNum)
            {
                StopGlide();
                return;
            }
            TweenToCorrect(-m_CurrentPos / mTweenStepNum);
            m_currentStep++;
        }
        if (mAutoLoop && !m_IsNormalizing && EnsureListCanAdjust())
            CountRest();
        ReportCentre();
    }

    // A hidden strip hears no end of its drag.
    protected override void OnDisabled() => (_setItemFunc, m_Dragging) = (null, false);

    private void StartGlide(Vector2 to) => (m_IsNormalizing, m_CurrentPos, m_currentStep) = (true, to, 0);

    private void StopGlide() => (m_IsNormalizing, m_CurrentPos, m_currentStep) = (false, Vector2.Zero, 0);

    private void CountRest()
    {
        currTimeDelta += FrameTime.Delta;
        if (currTimeDelta <= mLoopSpaceTime)
            return;
        currTimeDelta = 0;
        MoveToIndex(CurrentIndex + (int)mLoopDirType);
    }

    private void ReportCentre()
    {
        header = header.OrNull() ?? FirstCell;

        // One less than the step, so that a glide which ends a hair short still counts.
        int steps = (int)(header.LocalPosition.XY.Along(Axis) / (Step.Along(Axis) - 1));
        CurrentIndex = steps > 0 ? CellCount - steps : -steps;
        if (CurrentIndex == m_preIndex)
            return;
        m_preIndex = CurrentIndex;
        _setItemFunc?.Invoke(CurrentIndex);
    }
}
