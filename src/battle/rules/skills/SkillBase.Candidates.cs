/*
 * Turns the target type of a skill row into a raw list of actors. GetTarget hands in the shared
 * Candidates list, then filters, ranks and trims what lands there. CollectCandidates first settles
 * a centre and the two sides as the caster sees them, then a switch picks the searches, which
 * append to the list. An empty result is no error here: ReadyCast later refuses the cast.
 */
namespace BattleManager;

// Whom each target type looks at. What a type needs and the caster lacks (a player, a lane, a god) finds nobody.
public partial class SkillBase
{
    /// <summary>
    /// Stands for "exclude nobody": GetTargetByRange passes it too, so it must never equal a real
    /// actor's id.
    /// </summary>
    private const int NoActor = -1;

    private void CollectCandidates(SkillArgs args, List<Actor> found)
    {
        // For other casters a point in the arguments is ignored and the ranges are measured from
        // where they stand.
        bool castsAtPoint = Owner.DataID == CommonDef.PlayerMagicActorID || Owner.DataID == CommonDef.HomeBaseActorID;
        var centre = (castsAtPoint ? args.Point : null) ?? Owner.Position;
        var (mine, enemy) = (Owner.MyGroup, Owner.EnemyGroup);

        // A type without a case, or Targeted without an actor, adds nobody.
        switch (SkillData.TargetType)
        {
            case eTargetType.NowAttack or eTargetType.CurrentAtkTarget:
                GetCurrentAtkTarget(found);
                break;
            case eTargetType.Self:
                found.Add(Owner);
                break;
            case eTargetType.TargetAndSelf:
                found.Add(Owner);
                GetCurrentAtkTarget(found);
                break;
            case eTargetType.Targeted when args.Actor is { } given:
                found.Add(given);
                break;

            // These range types compare squared distance with Scope, so a Scope of 25 reaches
            // actors less than 5 away.
            case eTargetType.EnemyRange:
                GetTargetByRange(centre, enemy, found);
                break;
            case eTargetType.MyRange:
                GetTargetByRange(centre, mine, found);
                break;
            case eTargetType.AllRange:
                GetTargetByRange(centre, enemy, found);
                GetTargetByRange(centre, mine, found);
                break;
            case eTargetType.EnemyRangeAndSelf:
                GetTargetByRange(centre, enemy, found);
                // The caster joins without a range test, which matters when the centre is a
                // distant point.
                found.Add(Owner);
                break;
            case eTargetType.MyRangeExcludeSelf:
                GetTargetByRangeExcludeActor(centre, mine, Owner.ActorID, found);
                break;
            case eTargetType.EnemyRangeExcludeActor:
                // An explicit id wins over the id of a given actor; with neither, nobody is left
                // out.
                GetTargetByRangeExcludeActor(centre, enemy, args.ActorID ?? args.Actor?.ActorID ?? NoActor, found);
                break;
            case eTargetType.MyRangeExcludeActor:
                GetTargetByRangeExcludeActor(centre, mine, args.ActorID ?? args.Actor?.ActorID ?? NoActor, found);
                break;
            case eTargetType.EnemyRangeAlive:
                GetTargetByRangeAlive(centre, enemy, found);
                break;

            // The shapes start from the caster's own position and facing, so the centre chosen
            // above has no effect on them.
            case eTargetType.TargetedRectangle:
                GetTargetRectangle(enemy, found);
                break;
            case eTargetType.SelfRectangle:
                GetTargetRectangle(mine, found);
                break;
            case eTargetType.AllRangeRectangle:
                GetTargetRectangle(mine, found);
                GetTargetRectangle(enemy, found);
                break;
            case eTargetType.TargetedSector:
                GetTargetSector(enemy, found);
                break;

            case eTargetType.MyHomeRange:
                GetTargetByHomeRange(mine, found);
                break;
            case eTargetType.EnemyHomeRange:
                GetTargetByHomeRange(enemy, found);
                break;
            case eTargetType.MyHalfClose:
                GetTargetHalf(mine, mine, found);
                break;
            case eTargetType.MyHalfFar:
                // The first side says whose units are sought, the second whose half is searched:
                // own units standing in the enemy's half.
                GetTargetHalf(mine, enemy, found);
                break;

            case eTargetType.MyRangeMelee:
                GetTargetByRangeWeaponType(mine, eWeaponType.Melee, found);
                break;
            case eTargetType.MyRangeRemote:
                GetTargetByRangeWeaponType(mine, eWeaponType.Remote, found);
                break;
            case eTargetType.EnemyRangeMelee:
                GetTargetByRangeWeaponType(enemy, eWeaponType.Melee, found);
                break;
            case eTargetType.EnemyRangeRemote:
                GetTargetByRangeWeaponType(enemy, eWeaponType.Remote, found);
                break;

            case eTargetType.MyAll:
                GetTargetAll(mine, found);
                break;
            case eTargetType.EnemyAll:
                GetTargetAll(enemy, found);
                break;
            case eTargetType.MyGodArea:
                // Looks in the area of the enemy's god for own units, whereas MyGod below looks up
                // the god of the caster's own side.
                GetTargetGodArea(mine, Owner.MyBattleLine.MapType, found);
                break;
            case eTargetType.SameBuildNum:
                GetTargetSameBuildNum(found);
                break;
            case eTargetType.MyRoundCreature:
                GetTargetRoundCreature(found);
                break;
            case eTargetType.MyGod:
                GetMyGod(mine, Owner.MyBattleLine.MapType, found);
                break;
        }
    }
}
