namespace BattleManager;

public partial class SkillBase
{
    private const float ShortestCooldown = 0.1f;

    /// <summary>What is left of a cooldown after summing tenths of a second in single precision.</summary>
    private const float CooldownDust = 0.0001f;

    public bool IsCoolDown { get; set; }

    /// <summary>Seconds left.</summary>
    public float CurCDTime { get; set; }

    /// <summary>The full length of the running cooldown, in seconds.</summary>
    public float CDTime { get; set; }

    public virtual void Update(float deltaTime)
    {
        if (IsCoolDown && CountDown(deltaTime))
            OnForceActorSkillUpdate();
    }

    public virtual void SetCDAfterSkillExcute()
    {
        if (SkillData.CD > 0)
            StartCooldown(SkillData.CD * (1 - 0.01f * Owner.Stats.Get(AttriType.cdTimeRate)));
    }

    public virtual void SetSkillCD(float argCD)
    {
        if (argCD > 0)
            StartCooldown(argCD);
    }

    /// <summary>Reports the cooldown: to the players if one of them follows the owner, else to the recording.</summary>
    public void OnForceActorSkillUpdate()
    {
        if (Owner.isPlayerNotice)
            Owner.OnActorSkillCDUpdate(SkillData.ID, CDTime, CurCDTime);
        else
            Owner.OnActorSkillCDUpdateVideo(SkillData.ID, CDTime, CurCDTime);
    }

    /// <summary>Takes time off the cooldown without a report.</summary>
    /// <returns>Whether that ended it.</returns>
    internal bool CountDown(float seconds)
    {
        CurCDTime -= seconds;
        if (CurCDTime > CooldownDust)
            return false;

        IsCoolDown = false;
        CurCDTime = 0;
        return true;
    }

    private void StartCooldown(float seconds)
    {
        IsCoolDown = true;
        CDTime = seconds;
        CurCDTime = Math.Max(seconds, ShortestCooldown);
        OnForceActorSkillUpdate();
    }
}
