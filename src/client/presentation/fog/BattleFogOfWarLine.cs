namespace Lanes.Client;

/// <summary>
/// The light of one lane: from the own base to the foremost own unit, and an ellipse around that front. The units in
/// its area move the front; it lights the rows of <paramref name="lit"/>, which reach past the area where the ground
/// beside the lane belongs to no other lane, so that its light does not end in a straight edge along the lane.
/// </summary>
public sealed class BattleFogOfWarLine(BattleFogOfWar mManager, bool mLeftGroup, FogArea area, FogArea lit)
{
    /// <summary>Columns per second, of the frames that recompute, by which the light falls back.</summary>
    private const float fadeSpeed = 150;

    private readonly int mCurTargetZ = (area.zMin + area.zMax) / 2;
    private int mCurTargetX;
    private float mFadeUnitX;

    public void Update(float deltaTime)
    {
        UpdateCaculateLightRange();
        UpdateFadeFogUnitPos(deltaTime);
        UpdateFogState();
    }

    private void UpdateCaculateLightRange()
    {
        mCurTargetX = mLeftGroup ? area.xMin : area.xMax;
        foreach (BattleFogOfWarUnit unit in mManager.BattleFogOfWarUnits)
            if (FrontOf(unit) is int x)
                mCurTargetX = mLeftGroup ? Math.Max(mCurTargetX, x) : Math.Min(mCurTargetX, x);
    }

    // An own unit that has walked on into the home ahead, beyond the area's far end, still sees the whole lane behind
    // it. The enemy's god and king, which stand there too, light only their own ground.
    private int? FrontOf(BattleFogOfWarUnit unit)
    {
        if (area.IsLitBy(unit, mManager.numOfColu, out int x, out _))
            return x;
        (int z, x) = Math.DivRem(unit.index, mManager.numOfColu);
        bool ahead = mLeftGroup ? x > area.xMax : x < area.xMin;
        if (!unit.unveil || !unit.ownSide || !ahead || z < area.zMin || z > area.zMax)
            return null;
        return mLeftGroup ? area.xMax : area.xMin;
    }

    // The front leaps forward and creeps back.
    private void UpdateFadeFogUnitPos(float deltaTime)
    {
        mFadeUnitX = mLeftGroup ? MathF.Max(mFadeUnitX, mCurTargetX) : MathF.Min(mFadeUnitX, mCurTargetX);
        mCurTargetX = (int)(mLeftGroup ? MathF.Floor(mFadeUnitX) : MathF.Ceiling(mFadeUnitX));
        mFadeUnitX += (mLeftGroup ? -fadeSpeed : fadeSpeed) * deltaTime;
    }

    private void UpdateFogState()
    {
        // Once the view meets the home ahead, which is always seen, what it leaves of the fog lies in bands cut off
        // from any other, far off the lane's middle: nothing is left to hide there, and none of it is drawn.
        bool metHome = FoggedBeforeHome() < BattleFogOfWar.NarrowestFog;
        for (int z = lit.zMin; z <= lit.zMax; z++)
        for (int x = lit.xMin; x <= lit.xMax; x++)
        {
            bool isAhead = mLeftGroup ? x > mCurTargetX : x < mCurTargetX;
            bool isUnseen = FogArea.IsOutsideEllipse(
                x - mCurTargetX,
                z - mCurTargetZ,
                mManager.viewRangeX,
                mManager.viewRangeZ
            );
            mManager.SetFogState(x, z, isAhead && isUnseen && !metHome);
        }
    }

    /// <summary>
    /// The cells of fog on the lane's middle row between the view around its front and the home ahead, whose first
    /// column is the area's last on the left side's lanes, and the one before the area's first on the right side's.
    /// </summary>
    private int FoggedBeforeHome() =>
        mLeftGroup
            ? area.xMax - 1 - (mCurTargetX + mManager.viewRangeX)
            : mCurTargetX - mManager.viewRangeX - area.xMin;
}
