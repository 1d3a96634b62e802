/*
 * Decides whether an actor meets the conditions of a skill row, for the caster itself, for targets
 * and for preferred targets. The Check methods wrap the matching three columns in a Conditions
 * value and pass it to HoldAll or HoldAny, which go through Holds to ValidCondition for one
 * position at a time. GetTarget enters through PassesTargetFilter and CheckPriorityAttri,
 * SearchTarget through CheckSelfAttri. Nothing here changes state, so the checks may be repeated
 * freely.
 */
namespace BattleManager;

// A condition is a key, a value and a comparison code at one position of three parallel columns.
public partial class SkillBase
{
    /// <summary>The buff whose stacks on the caster raise the threshold of an <c>HPLevel</c> condition.</summary>
    private const int BloodAngryBuffID = 46;

    private Conditions TargetConditions =>
        new(SkillData.TargetCondiKey, SkillData.TargetCondiValue, SkillData.TargetCondi);

    /// <summary>
    /// SearchTarget asks this after CheckCouldCast, so an attack count consumed there stays
    /// consumed when this fails.
    /// </summary>
    public virtual bool CheckSelfAttri() =>
        HoldAll(Owner, new(SkillData.SelfCondiKey, SkillData.SelfCondiValue, SkillData.SelfCondi));

    /// <summary>
    /// With IsPriority set and no priority keys, every actor counts as preferred, because an empty
    /// list holds.
    /// </summary>
    public bool CheckPriorityAttri(Actor actor) =>
        SkillData.IsPriority
        && HoldAll(actor, new(SkillData.PriorityCondiKey, SkillData.PriorityCondiValue, SkillData.PriorityCondi));

    public bool CheckTargetAttri(Actor actor) => HoldAll(actor, TargetConditions);

    public bool CheckTargetAttriOR(Actor actor) => HoldAny(actor, TargetConditions);

    public bool CheckTargetAttriGroup(Actor actor) => HoldAll(actor, ConditionsBySide(actor));

    public bool CheckTargetAttriORGroup(Actor actor) => HoldAny(actor, ConditionsBySide(actor));

    /// <summary>
    /// KickTarget and Target ignore value and compare. The two rate keys differ in whose maximum
    /// counts: with value 30, a caster maximum of 2000 and a target at 500 of 1000, TargetHPRate
    /// compares 500 with 600, but TargetSelfHPRate compares 500 with 300. An unknown key fails.
    /// </summary>
    public virtual bool ValidCondition(Actor actor, eConditionType key, float value, int compare)
    {
        return key switch
        {
            eConditionType.KickTarget => actor != Owner.Attack?.Target,
            eConditionType.Target => actor == Owner.Attack?.Target,
            eConditionType.HP => Is(actor.Stats.CurHp),
            eConditionType.UnitID => Is(actor.Stats.Get(AttriType.id)),
            eConditionType.WeaponType => Is(actor.Stats.Get(AttriType.weaponType)),
            eConditionType.UnitType => Is(actor.BuildingData?.Type),
            eConditionType.BuildPrice => Is(actor.BuildingData?.GoldCost),
            eConditionType.BuildingType => Is(actor.BuildingData?.PoBuild),
            eConditionType.FlyType => Is(actor.BuildingData?.FlyType),
            eConditionType.DmgType => Is(actor.BuildingData?.DmgType),
            eConditionType.DefType => Is(actor.BuildingData?.DefType),
            eConditionType.MeleeBuildNum => Is(CountBuildings(actor.Player, eWeaponType.Melee)),
            eConditionType.RemoteBuildNum => Is(CountBuildings(actor.Player, eWeaponType.Remote)),
            eConditionType.TargetHPRate => DetailCheck(actor.Stats.CurHp, Owner.Stats.MaxHp * value / 100, compare),
            eConditionType.TargetSelfHPRate => DetailCheck(actor.Stats.CurHp, actor.Stats.MaxHp * value / 100, compare),

            // The threshold stands on the left here, so "greater" passes those who are below it.
            eConditionType.HPLevel => DetailCheck(
                HpThreshold(value),
                actor.Stats.CurHp / actor.Stats.MaxHp * 100,
                compare
            ),
            _ => false,
        };

        // A missing number fails under every comparison, "unequal" included, so an actor without
        // building data never passes a test on that data.
        bool Is(float? tested) => tested is { } number && DetailCheck(number, value, compare);
    }

    /// <param name="condi">0 equal, 1 greater, 2 less, 3 unequal.</param>
    public static bool DetailCheck(float curValue, float targetValue, int condi) =>
        condi switch
        {
            0 => curValue == targetValue,
            1 => curValue > targetValue,
            2 => curValue < targetValue,
            3 => curValue != targetValue,
            _ => false,
        };

    /// <summary>
    /// Type 0 demands all conditions, any other value just one. Friends get their own list only if
    /// the row has friend keys; otherwise both sides face the target list.
    /// </summary>
    private bool PassesTargetFilter(Actor actor) =>
        (SkillData.CheckTargetAttriType == 0, SkillData.FriendTargetCondiKey.Length > 0) switch
        {
            (true, false) => CheckTargetAttri(actor),
            (true, true) => CheckTargetAttriGroup(actor),
            (false, false) => CheckTargetAttriOR(actor),
            (false, true) => CheckTargetAttriORGroup(actor),
        };

    /// <summary>
    /// The side is judged relative to the caster, not to the player who is credited with the skill.
    /// </summary>
    private Conditions ConditionsBySide(Actor actor) =>
        IsFriend(actor)
            ? new(SkillData.FriendTargetCondiKey, SkillData.FriendTargetCondiValue, SkillData.FriendTargetCondi)
            : TargetConditions;

    /// <summary>
    /// An empty list holds, so a row without conditions accepts everyone.
    /// </summary>
    private bool HoldAll(Actor actor, Conditions conditions)
    {
        for (int i = 0; i < conditions.Keys.Length; i++)
        {
            if (!Holds(actor, conditions, i))
                return false;
        }

        return true;
    }

    /// <summary>An empty list passes here too.</summary>
    private bool HoldAny(Actor actor, Conditions conditions)
    {
        for (int i = 0; i < conditions.Keys.Length; i++)
        {
            if (Holds(actor, conditions, i))
                return true;
        }

        // Reached when nothing held: true just for a row that sets no conditions.
        return conditions.Keys.Length == 0;
    }

    /// <summary>
    /// The key column sets the length. A key without its partners counts as failed, which sinks
    /// HoldAll but lets HoldAny try the next position.
    /// </summary>
    private bool Holds(Actor actor, Conditions conditions, int i)
    {
        if (i < conditions.Values.Length && i < conditions.Codes.Length)
            return ValidCondition(actor, conditions.Keys[i], conditions.Values[i], conditions.Codes[i]);

        VNLog.Error($"skill {SkillData.ID}: condition {conditions.Keys[i]} lacks its value or comparison");
        return false;
    }

    /// <param name="packed">Percent per stack × 1000 + flat percent.</param>
    private float HpThreshold(float packed) =>
        Owner.Buffs is { } holder
            ? packed / 1000 * holder.BuffCount.GetValueOrDefault(BloodAngryBuffID) + (int)packed % 1000
            : 0;

    /// <summary>
    /// Counts for the tested actor's player, not the caster's. Without a player the result is 0,
    /// which is still compared, so "equal 0" passes.
    /// </summary>
    private static int CountBuildings(Player? player, eWeaponType weapon)
    {
        if (player is null)
            return 0;

        int count = 0;
        foreach (var building in player.Line.BuildList[player.MyGroup].Values)
        {
            // Heroes are left out, as in the search by weapon type, and so are buildings without a
            // data row.
            if (building.BuildingData is { PoBuild: not HeroCard } row && (eWeaponType)row.WeaponType == weapon)
                count++;
        }

        return count;
    }

    /// <summary>
    /// Wraps the row's arrays without checking that their lengths agree; Holds does that at each
    /// position.
    /// </summary>
    private readonly record struct Conditions(eConditionType[] Keys, float[] Values, int[] Codes);
}
