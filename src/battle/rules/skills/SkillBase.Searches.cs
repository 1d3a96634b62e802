namespace BattleManager;

// The searches behind the target types. Each appends to the list it is given, in the line's order of arrival.
public partial class SkillBase
{
    private const int HeroCard = 9;
    private const double DegreesPerRadian = 57.29577951308232;

    private void GetCurrentAtkTarget(List<Actor> found)
    {
        if (Owner.Attack?.Target is { } target)
            found.Add(target);
    }

    /// <summary>The row's <c>Scope</c> is a squared radius here.</summary>
    private bool IsInRange(Vector3 centre, Actor actor) => (actor.Position - centre).LengthSquared() < SkillData.Scope;

    private void GetTargetByRange(Vector3 centre, GroupDef side, List<Actor> found) =>
        GetTargetByRangeExcludeActor(centre, side, NoActor, found);

    private void GetTargetByRangeExcludeActor(Vector3 centre, GroupDef side, int excludedID, List<Actor> found)
    {
        foreach (var actor in Owner.GetBattleLineActors(side))
        {
            if (IsInRange(centre, actor) && actor.ActorID != excludedID)
                found.Add(actor);
        }
    }

    private void GetTargetByRangeAlive(Vector3 centre, GroupDef side, List<Actor> found)
    {
        foreach (var actor in Owner.GetBattleLineActors(side))
        {
            if (IsInRange(centre, actor) && actor.Stats.CurHp > 0)
                found.Add(actor);
        }
    }

    /// <summary>At any distance, heroes left out.</summary>
    private void GetTargetByRangeWeaponType(GroupDef side, eWeaponType weapon, List<Actor> found)
    {
        foreach (var actor in Owner.GetBattleLineActors(side))
        {
            if (actor.Stats.WeaponType == weapon && actor.BuildingData is { PoBuild: not HeroCard })
                found.Add(actor);
        }
    }

    private void GetTargetRectangle(GroupDef side, List<Actor> found)
    {
        var toLocal = Owner.Transform.WorldToLocalM(Owner.Position.X, Owner.Position.Z);
        float halfWidth = SkillData.RectangleWidth / 2;
        foreach (var actor in Owner.GetBattleLineActors(side))
        {
            var local = toLocal.TransformVector2DsM(new Vector2(actor.Position.X, actor.Position.Z));
            var (sideways, ahead) = (local.X, local.Y);
            if (Math.Abs(sideways) < halfWidth && ahead >= 0 && ahead <= SkillData.RectangleLength)
                found.Add(actor);
        }
    }

    /// <summary>
    /// <c>Scope</c> is a plain radius here, and the angle is a signed elevation over the caster's flank:
    /// 90 straight ahead, 0 level with it, negative behind.
    /// </summary>
    private void GetTargetSector(GroupDef side, List<Actor> found)
    {
        var toLocal = Owner.Transform.WorldToLocal;
        foreach (var actor in Owner.GetBattleLineActors(side))
        {
            var local = toLocal.TransformVector2Ds(new Vector2(actor.Position.X, actor.Position.Z));
            float distance = local.Length();
            if (distance > SkillData.Scope)
                continue;

            if (
                distance == 0
                || (float)(Math.Asin(Math.Clamp(local.X / distance, -1, 1)) * DegreesPerRadian) <= SkillData.SectorAngle
            )
                found.Add(actor);
        }
    }

    /// <summary>The home area is always the caster's own, whichever side is looked for in it.</summary>
    private void GetTargetByHomeRange(GroupDef side, List<Actor> found) =>
        GetTargetInArea(side, Owner.Player?.Line.BaseHomeArea.GetValueOrDefault(Owner.MyGroup), found);

    private void GetTargetHalf(GroupDef side, GroupDef half, List<Actor> found) =>
        GetTargetInArea(side, Owner.MyBattleLine.HalfArea.GetValueOrDefault(half), found);

    private void GetTargetInArea(GroupDef side, RectangleArea? area, List<Actor> found)
    {
        if (area is null)
            return;

        foreach (var actor in Owner.GetBattleLineActors(side))
        {
            if (area.IsInArea(actor.Position))
                found.Add(actor);
        }
    }

    private void GetTargetAll(GroupDef side, List<Actor> found)
    {
        if (Owner.Player is not { } player)
            return;

        foreach (var line in Owner.MyBattle.GetPlayerLines(player))
            found.AddRange(line.GetActors(side));
    }

    /// <summary>
    /// Those of a side who have broken through to the enemy's god, behind the lane of the given map. A god area's own
    /// map names no lane, so in a battle that tells its lanes apart a caster inside a god area finds nobody here, nor
    /// a god by <see cref="GetMyGod"/>. Both need a caster of a player's: a god, tower or king finds nobody.
    /// </summary>
    private void GetTargetGodArea(GroupDef side, MapType mapType, List<Actor> found)
    {
        if (Owner.Player is not null && Owner.MyBattle.GetGodArea(Owner.EnemyGroup, mapType) is { } area)
            found.AddRange(area.GetActors(side));
    }

    private void GetMyGod(GroupDef side, MapType mapType, List<Actor> found)
    {
        if (Owner.Player is not null && Owner.MyBattle.GetGodArea(side, mapType)?.GodActor is { Dead: false } god)
            found.Add(god);
    }

    private void GetTargetRoundCreature(List<Actor> found)
    {
        if (Owner.Player?.Line.RoundCreatures.GetValueOrDefault(Owner.MyGroup) is { } creatures)
            found.AddRange(creatures);
    }

    /// <summary>Own units of which the player has at least <c>Scope</c> buildings, on the lane and beyond it.</summary>
    private void GetTargetSameBuildNum(List<Actor> found)
    {
        if (Owner.Player?.Line is not { } lane)
            return;

        AddFrom(lane);
        if (Owner.MyBattle.GetGodArea(Owner.EnemyGroup, lane.MapType) is { } area)
            AddFrom(area);

        void AddFrom(BaseLine line)
        {
            foreach (var actor in line.GetActors(Owner.MyGroup))
            {
                int buildings = 0;
                foreach (var building in lane.BuildList[Owner.MyGroup].Values)
                    buildings += building.DataID == actor.DataID ? 1 : 0;
                if (buildings > 0 && buildings >= SkillData.Scope)
                    found.Add(actor);
            }
        }
    }
}
