using BattleManager;
using data;
using Engine.Misc;
using Lanes.Runtime;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

/// <summary>The scene unit of an actor: a soldier, hero, summon, god, tower, king or spell.</summary>
public sealed partial class UnitRole : UnitBase
{
    private const string BreakOutEffect = "400015";
    private const int NoLine = -1;
    private const float ScaleSeconds = 0.5f;
    private const float GodFlagScale = 2;

    /// <summary>The speed of its animation while it attacks.</summary>
    public float _attackAnimSpeed = 1;

    private readonly List<string> mShareBuffs = [];
    private Vector3 mDefaultScale = Vector3.One;
    private Tween? scaling;

    public UnitObject? UnitObject { get; private set; }
    public int dataID { get; set; }
    public int PlayerID { get; set; } = -1;

    /// <summary>Made as a god or a king.</summary>
    public bool isGod { get; set; }
    public int level { get; set; }
    public int hpRatio { get; set; }
    public int atkRatio { get; set; }
    public int diamondID { get; set; }

    /// <summary>Alive in the battle.</summary>
    public bool IsActiveUnit { get; set; }
    public int MyBattleLine { get; set; } = NoLine;

    /// <summary>The script moves it, and the frames do not.</summary>
    public bool IsFreeMan { get; set; }

    /// <summary>It has broken out of its lane and not yet arrived on the next line.</summary>
    public bool IsBreakOut { get; set; }
    public ActorState actorState { get; set; }
    public float scaleRatio { get; private set; }

    /// <summary>Where it stands along the lanes and across them: numbers, for a script that looks at many units.</summary>
    public float GroundX => Transform.Position.X;

    public float GroundZ => Transform.Position.Z;
    public MediumMapUnit? mediumMapUnit { get; set; }

    public int playerIDToGroup(int playerID) => playerID % 2 + 1;

    public override void OnCreate(PoolObject poolObject, SceneObject unitObject)
    {
        base.OnCreate(poolObject, unitObject);
        UnitObject = poolObject as UnitObject;
    }

    public override void OnSpawn(DataEntry_building_cfg row, int actorID, int group)
    {
        base.OnSpawn(row, actorID, group);
        mDefaultScale = unitData.BattleModelScale * (UnitObject?.defaultScale ?? Vector3.One);
        SetScale(1, isTween: false);
        unitObject.Transform.LocalPosition = new Vector3(0, unitData.CosY, 0);
    }

    public void InitBattleData(bool isGod)
    {
        (dataID, this.isGod) = (ConvertUtil.IntConvert(unitData.ID), isGod);
        Name = (isGod ? "god_" : "unit_") + unitData.ID;
        fogUnit.unveil = LightsFog;
        if (Kind != eUnitType.Magic)
        {
            (dmgType, def, defType) = (unitData.DmgType, unitData.DefNum, unitData.DefType);
            (atkRange, atkSpeed) = (unitData.AtkRange, unitData.AtkCool);
            SyncState(actorState);
        }
        (IsFreeMan, IsBreakOut, IsActiveUnit) = (false, false, true);
    }

    public void DeInitBattleData()
    {
        IsActiveUnit = mIsdeading = false;
        curHP = maxHP = dataID = 0;
        hpRate = 1;
        actorState = ActorState.None;
    }

    public override void OnUnSpawn()
    {
        if (mediumMapUnit)
            BattleField.Instance?.MediumMap.DeadUnit(this);
        RemoveShareBuffs();
        DeInitBattleData();
        hpRate = 1;
        (showBloodBar, MyBattleLine, mOnDeadAnimDone, mediumMapUnit) = (false, NoLine, null, null);
        base.OnUnSpawn();
    }

    public override MapFlagObject? InitMinimapFlag()
    {
        if (Kind is eUnitType.Magic or eUnitType.Spectre or eUnitType.God)
            return MapFlag;

        MapFlagObject? flag = MapFlag ?? ActorCreation.Instance.CreateFlag(Transform, Vector3.One);
        if (isGod)
            flag?.SetScale(new Vector3(GodFlagScale, GodFlagScale, 1), reset: false);
        return flag;
    }

    // A tower, a god and a king light the fog whichever side they are on; a spell never does.
    private protected override bool LightsFog =>
        Kind != eUnitType.Magic && (IsFirend() || isGod || Kind == eUnitType.Tower);

    public override void SetScale(float scale, bool isTween)
    {
        scaleRatio = scale;
        scaling?.Stop();
        scaling = isTween ? unitObject.Transform.TweenScale(mDefaultScale * scale, ScaleSeconds) : null;
        if (!isTween)
            unitObject.Transform.LocalScale = mDefaultScale * scale;
    }

    public override void AddScale(float scale, bool isTween) => SetScale(scaleRatio * scale, isTween);

    public void ChangeState(ActorState state)
    {
        if (!IsActiveUnit || !SceneObject.ActiveInHierarchy)
            return;

        actorState = state;
        if (!modelAnimator)
            return;
        modelAnimator.Speed = state is ActorState.Attack or ActorState.AttackSwing ? _attackAnimSpeed : 1;
        SyncState(state);
    }

    /// <summary>Plays the movement of a state; some states have none of their own.</summary>
    public void SyncState(ActorState state)
    {
        Anima? anima = state switch
        {
            ActorState.None or ActorState.Idle => Anima.idle,
            ActorState.Move when !isGod => Anima.run,
            ActorState.AttackSwing => Anima.attack,
            ActorState.SkillSwing => Anima.skill,
            ActorState.Pose => Anima.pose,
            ActorState.LoopSkill => Anima.loopSkill,
            _ => null,
        };
        if (anima is not null)
            PlayAnimAndEffect(anima.Value);
        else if (state == ActorState.Dead)
            ShowDeath();
    }

    public void PlayAnima(string trigger) => SetAnimaTrigger(trigger);

    public void PlayAnimState(string name, bool state) => SetAnimaState(name, state);

    public void ChangeBattleLine(int line)
    {
        if (MyBattleLine >= 0 && MyBattleLine != line)
            mEffectContainer?.ReplayDefaultEffect();
        MyBattleLine = line;
        if (!IsBreakOut)
            return;

        IsBreakOut = false;
        ActorCreation.Instance.PlayBreakoutEffect(this, BreakOutEffect);
    }

    public void OnBreakOut()
    {
        IsBreakOut = true;
        RemoveShareBuffs();
        ActorCreation.Instance.PlayBreakoutEffect(this, BreakOutEffect);
    }

    /// <summary>Joins the chain of beams between the carriers of a buff.</summary>
    public void AddShareBuff(string? buffId, string effectID)
    {
        // A script's nil names no buff; kept, it would fail the unit's death and its return to the pool.
        if (!IsActiveUnit || buffId is null || mShareBuffs.Contains(buffId))
            return;

        mShareBuffs.Add(buffId);
        BattleField.Instance?.ShareBuffSystem.AddLinkNode(buffId, effectID, this);
    }

    public void RemoveShareBuff(string? buffId)
    {
        if (buffId is null)
            return;

        mShareBuffs.Remove(buffId);
        BattleField.Instance?.ShareBuffSystem.DeleteLinkNode(buffId, this);
    }

    public void RemoveShareBuffs()
    {
        BattleField.Instance?.ShareBuffSystem.DeleteLinkNode(mShareBuffs, this);
        mShareBuffs.Clear();
    }

    public bool CheckCanLinkTo(UnitRole other) => MyBattleLine == other.MyBattleLine;
}
