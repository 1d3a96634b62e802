namespace BattleManager;

/// <summary>The sandbox of the battle editor, in which a developer builds freely for both sides and cheats.</summary>
public sealed class SingleGMBattle : SingleAIBattle
{
    public const int StunBuffID = 300001;
    public const int InvincibleBuffID = 300002;
    public const int DeadBuffID = 300005;

    private const int EndlessRounds = 999999;
    private const float CheatRange = 10000f;

    private int _orgTotalBattleRound;

    public SingleGMBattle() => Instance = this;

    /// <summary>The latest one made, ended or not.</summary>
    public static SingleGMBattle? Instance { get; private set; }

    private IEnumerable<Actor> LaneActors => Lane.GetActors(GroupDef.Left).Concat(Lane.GetActors(GroupDef.Right));

    public override void InitLines(List<UserData> UserList) => InitField(UserList);

    /// <summary>Lifts the limit on rounds, and lets a battle that has ended go on.</summary>
    public void EnableCheckBattleRound()
    {
        if (_orgTotalBattleRound == 0)
            _orgTotalBattleRound = _totalBattleRound;
        _totalBattleRound = EndlessRounds;
        BattleEnd = false;
    }

    public void DisableCheckBattleRound()
    {
        if (_orgTotalBattleRound > 0)
            _totalBattleRound = _orgTotalBattleRound;
    }

    /// <summary>Does a round's spawning and paying now, without counting a round.</summary>
    public void RefreshActor() => Lane.onBattleRound();

    /// <summary>Refuses an amount that would carry the side's gold past what a purse holds, either way.</summary>
    public bool AddGold(GroupDef group, int gold)
    {
        if (SidePlayer(group) is not { } player || (long)player.MyGold + gold is > int.MaxValue or < int.MinValue)
            return false;
        player.ChangeMyGold(gold, eGoldChange.InitGold);
        return true;
    }

    public bool AddBuilding(GroupDef group, int placeID, int buildID) =>
        SidePlayer(group) is { } player && Lane.TrueAddBuild(player, player, placeID, buildID);

    /// <summary>Sells whatever stands on the place first.</summary>
    public bool PutBuilding(GroupDef group, int placeID, int buildID)
    {
        if (BuildingConfig.Instance.GetData(buildID) is null || SidePlayer(group) is not { } player)
            return false;
        Lane.TrueSellBuild(player, placeID);
        return AddBuilding(group, placeID, buildID);
    }

    public Actor? AddCreatures(GroupDef group, Vector3 position, int buildID) =>
        SidePlayer(group) is { } player ? ((GMNormalLine)Lane).CreateUnit(player, buildID, position) : null;

    public void SetAIIndex(int index) => (RightPlayer as SingleGMPlayer)?.SetAiIndexDelay(index);

    public void AddBuffToGod(GroupDef group, int buffID) =>
        AddBuff((group == GroupDef.Right ? RightArea : LeftArea).GodActor, buffID);

    public void SetGodInvincible(GroupDef group) => AddBuffToGod(group, InvincibleBuffID);

    /// <summary>Always on the left god.</summary>
    public void AddEffectToGod(int effectID) => LeftArea.GodActor.OnActorCreateEffectEvent(effectID);

    /// <summary>Ends an effect that <see cref="AddEffectToGod"/> began: the display takes a negative id for an end.</summary>
    public void RemoveEffectFromGod(int effectID) => AddEffectToGod(-effectID);

    /// <summary>The building of the side's first player on the place, the one that <see cref="PutBuilding"/> put there.</summary>
    public BuildActor? BuildingOn(GroupDef group, int placeID) =>
        SidePlayer(group) is { } player ? Lane.GetBuildActors(player)?.GetValueOrDefault(placeID) : null;

    /// <summary>
    /// Takes the building off the field with the creatures that it sent out, on the spot and with no reward to anyone. A
    /// building that was sold or replaced takes back only its creatures; one of another battle is left alone.
    /// </summary>
    public void TakeBack(BuildActor building)
    {
        if (building.MyBattle != this)
            return;

        var lane = (GMNormalLine)Lane;
        foreach (Actor creature in lane.SentOutBy(building))
            creature.OnActorDeadEvent(creature);
        lane.Forget(building);
        foreach (var (group, places) in Lane.BuildList)
        {
            if (places.FirstOrDefault(place => place.Value == building) is { Value: not null } standing)
                Lane.TrueSellBuild(Lane.GetGroupPlayer(group), standing.Key);
        }
    }

    /// <summary>Finds only what stands on the lane, so no cheat on an actor reaches a god or its attackers.</summary>
    public Actor? GetActorByID(int actorID) => LaneActors.FirstOrDefault(actor => actor.ActorID == actorID);

    public void AddBuffToActor(int actorID, int buffID) => AddBuff(GetActorByID(actorID), buffID);

    public void AddSkillToActor(int actorID, int skillID) => GetActorByID(actorID)?.Skills?.AddSkills([skillID], null);

    public void AddActorHP(int actorID, float hp) => GetActorByID(actorID)?.Attri?.Add(AttriType.curHp, hp);

    public void SetMaxHP(int actorID, float hp) => GetActorByID(actorID)?.Attri?.Set(AttriType.maxHp, hp);

    public void SetActorMoveless(int actorID) => AddBuffToActor(actorID, StunBuffID);

    public void KillAllUnits()
    {
        foreach (Actor actor in LaneActors.ToArray())
            AddBuffToActor(actor.ActorID, DeadBuffID);
    }

    protected override NormalLine CreateLane() => new GMNormalLine(this);

    protected override void TurnGodsToEachOther() { }

    private static void AddBuff(Actor? actor, int buffID) =>
        actor?.Buffs?.AddBuff(actor, null, buffID, CheatRange, 1, -1);
}
