/*
 * Turns a buff row into units on the field. OnApply asks CheckSummon, then DoSummon settles the
 * player, walks the ids and has Summon create and equip each unit. Subclasses override the hooks
 * for whom, what, how many and how long, or call DoSummon at a moment of their own. The count,
 * live time and position columns run parallel to the ids, so one index serves them all.
 */
namespace BattleManager;

/// <summary>Creates units beside the owner. They live for their own time and outlast the buff.</summary>
public class SummonBuff : BuffBase
{
    protected const int DefaultAliveTime = 300;

    private const int LevelWithoutPlayer = 9;

    public override void OnApply()
    {
        base.OnApply();
        if (CheckSummon())
            DoSummon();
    }

    protected virtual bool CheckSummon() => true;

    protected void DoSummon()
    {
        if (GetSummonPlayer() is not { } player)
        {
            VNLog.Error($"[{LogName}] cant get summon player");
            return;
        }

        int[] ids = GetSummonIDs();
        for (int k = 0; k < ids.Length; k++)
        {
            // An id of zero or less is skipped but keeps its index, so later ids still meet their
            // own columns: ids [0, 7] with counts [2, 3] make three units of 7.
            int count = ids[k] > 0 ? GetSummonCount(k) : 0;
            // Every unit of an id appears at the same place, so once one finds no room none of the rest will.
            for (int n = 0; n < count && Summon(player, ids[k], k); n++) { }
        }
    }

    protected virtual string LogName => nameof(SummonBuff);

    protected virtual Player? GetSummonPlayer()
    {
        if (Row.SummonEnemyUnit != 0)
            return GetEnemyPlayer();

        var battle = Owner.MyBattle;
        // An owner without a player falls back on one looked up by its group and its line's map
        // type.
        return Owner.Player ?? battle.GetPlayer(battle.GetPlayerID(Owner.MyGroup, Owner.MyBattleLine.MapType, 0));
    }

    protected Player? GetEnemyPlayer() => Owner.Opponent;

    protected virtual int[] GetSummonIDs() => Row.SummonID;

    /// <summary>
    /// With counts [2, 5] a third id gets 2; an empty column gives 0, so no unit is made.
    /// </summary>
    protected virtual int GetSummonCount(int index) => EntryOrFirst(Row.SummonCount, index);

    protected virtual int GetSummonAliveTime(int index) => EntryOrFirst(Row.SummonAliveTime, index);

    protected virtual int GetSummonLevel()
    {
        int level = (eSummonLevelType)Row.SummonLevelType switch
        {
            eSummonLevelType.CasterLevel => GetLevelCasterLevel(),
            eSummonLevelType.ExtLevel => GetLevelExtLevel(),
            _ => GetLevelOwnerBuildingLevel(),
        };
        // Whatever the source, a unit starts at level 1 or higher: an ExtLevel of 0 becomes 1.
        return Math.Max(level, 1);
    }

    /// <summary>Lets a summoned magic actor pass its caster's level on to what it summons in turn.</summary>
    protected virtual void UpdateExtLevel(Actor unit)
    {
        if (Caster.Attri is { } attri)
            unit.ExtLevel = Math.Max((int)attri.Get(AttriType.cardLevel), 1);
    }

    protected virtual void SendSpecialEffect(Actor unit) { }

    protected virtual void AddSummonSkill(Actor unit) => unit.Skills?.AddSkill(Row.SummonSkill, RealAtker);

    /// <summary>A copy of the owner is one generation younger than the owner.</summary>
    protected virtual void CountGeneration(Actor unit) =>
        unit.SummonCount = 1 + (unit.DataID == Owner.DataID ? Owner.SummonCount : unit.SummonCount);

    /// <summary>The first entry of a column serves every id that has none of its own.</summary>
    protected int EntryOrFirst(int[] column, int index) =>
        index < column.Length ? column[index]
        : RowHas(column, 1, "a summon column") ? column[0]
        : 0;

    private int GetSummonPosition(int index) => EntryOrFirst(Row.SummonPosition, index);

    /// <returns>False when the unit could not be made.</returns>
    private bool Summon(Player player, int id, int index)
    {
        var position = Owner.Position;
        // The entry is a distance along the owner's heading, so a negative one lands behind it.
        // With no entries the unit appears on the owner's own spot.
        if (Row.SummonPosition.Length > 0)
            position += Owner.Transform.Heading * GetSummonPosition(index);

        if (Create(player, id, position) is not { } unit)
            return false;

        unit.Stats.Set(AttriType.unitLiveTime, GetSummonAliveTime(index));
        if (Row.SummonEffect != 0)
            unit.OnActorCreateEffectEvent(Row.SummonEffect);
        SendSpecialEffect(unit);
        if (Row.SummonSkill != 0)
            AddSummonSkill(unit);
        // SummonSelfBuff compares this number with its limit. With a limit of 2, an owner at 0
        // makes a copy at 1, which may make one at 2, and that one stops.
        CountGeneration(unit);
        return true;
    }

    /// <returns>Null when the line has no room.</returns>
    private Actor? Create(Player player, int id, Vector3 position)
    {
        // Tested before anything is created. The null ends the loop for this id only; DoSummon
        // goes on to the next.
        if (BuildingConfig.Instance.GetData(id) is null)
        {
            LogSkipped($"there is no building row {id} to summon");
            return null;
        }

        var line = Owner.MyBattleLine;
        // A plain creature gets its level here. If the caster or the id is one of the special
        // actors, a magic actor is made instead, which takes no level and carries the caster's in
        // ExtLevel.
        if (!IsPlayersHiddenActor(Caster.DataID) && !IsPlayersHiddenActor(id) && id != CommonDef.PlayerSummonID)
            return line.CreateActor(ActorType.Creature, position, player, id, player.ID, GetSummonLevel());

        var magic = line.CreateMagicActor(position, player, id);
        if (Row.SummonEffect != 0)
            magic.InitEffect(Row.SummonEffect);
        UpdateExtLevel(magic);
        return magic;
    }

    private static bool IsPlayersHiddenActor(int dataID) =>
        dataID == CommonDef.HomeBaseActorID
        || dataID == CommonDef.PlayerMagicActorID
        || dataID == CommonDef.PlayerMagicActorID2
        || dataID == CommonDef.FightBuffActorID;

    private int GetLevelExtLevel() => Caster.ExtLevel;

    private int GetLevelCasterLevel()
    {
        if (Caster.Attri is { } attri)
            return (int)attri.Get(AttriType.cardLevel);

        VNLog.Error($"Cant get AttriComponent!actor id={Caster.DataID}");
        return 1;
    }

    private int GetLevelOwnerBuildingLevel()
    {
        if (Owner.Player is { } player)
            return Utils.getBuildLevel(Owner.DataID, player.BuildLevelList);

        VNLog.Error($"GetLevelOwnerBuildingLevel dataID = {Owner.DataID}, configID = {Row.ID}");
        // Reached only when the owner has no player, and so no building levels to look up.
        return LevelWithoutPlayer;
    }
}
