using BattleManager;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

public sealed partial class UnitRole
{
    private const float CorpseSeconds = 2;
    private const string TrapEffect = "400042";

    private bool mIsdeading;
    private double deadTime;
    private LuaFunction? mOnDeadAnimDone;

    public bool CanRecycled() => !mIsdeading;

    public void OnDead()
    {
        if (mIsdeading)
            return;

        mIsdeading = true;
        PlaySound(unitData.DeadSound);
        ClearBattleState();
        deadTime = FrameTime.PreciseNow + (unitData.NoDeadAni ? 0 : CorpseSeconds);
        actorState = ActorState.Dead;
        ShowDeath();
    }

    /// <summary>Dies, lies there for <paramref name="delay"/> seconds, and then calls back.</summary>
    public void PlayDeadAnima(float delay, LuaFunction? onFinish)
    {
        mOnDeadAnimDone = onFinish;
        OnDead();
        deadTime = FrameTime.PreciseNow + delay;
    }

    /// <summary>Vanishes without movement, sound or effect.</summary>
    public void OnDevour()
    {
        mIsdeading = false;
        ClearBattleState();
        actorState = ActorState.Dead;
    }

    public void OnDevourWithEffect()
    {
        OnDevour();
        mEffectContainer?.PlayDeadEffect();
    }

    public void OnTransTrap()
    {
        // Not remembered, or the death that follows would stop it before it is seen.
        if (CommonFunction.InCameraRange(Transform.Position))
            mEffectContainer?.LoadEffectAndPlay(TrapEffect, isAdd: false);
        OnDead();
    }

    public void ClearBattleState()
    {
        Bloodbar?.UpdateVisiable(false);
        RemoveShareBuffs();
    }

    /// <summary>Accepted from older scripts; a material effect dissolves a unit.</summary>
    public void PlayDeadDissolve() { }

    /// <summary>Accepted from older scripts; models have no movement of birth.</summary>
    public void PlayBirthAnima() { }

    public override void OnUpdate()
    {
        if (!mIsdeading || deadTime > FrameTime.PreciseNow + FrameTime.Tolerance)
            return;

        LuaFunction? done = mOnDeadAnimDone;
        (mIsdeading, mOnDeadAnimDone) = (false, null);
        done?.Invoke();
    }

    private void ShowDeath()
    {
        ClearParticleEffect();
        if (!unitData.NoDeadAni)
            PlayAnimAndEffect(Anima.dead);
        mEffectContainer?.PlayDeadEffect();
    }
}
