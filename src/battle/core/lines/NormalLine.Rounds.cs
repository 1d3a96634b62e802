namespace BattleManager;

// What happens on a lane at the start of each round.
public partial class NormalLine
{
    /// <summary>What each side spawned in the latest round, dead or alive.</summary>
    public Dictionary<GroupDef, List<Actor>> RoundCreatures { get; } = [];

    /// <summary>Runs before the battle counts the round, so the first call sees round 0.</summary>
    public override void onBattleRound()
    {
        if (Battle.TimerEnd())
            return;

        buildCreatures();
        onScienceRound();
        onTalentRound();
        addPlayerGold();
        deletAssistPlayer();
        SyncEnemyPower();
    }

    public virtual void buildCreatures()
    {
        foreach (var (side, slots) in BuildList)
        {
            List<Actor> wave = RoundCreatures[side] = [];
            foreach (BuildActor building in slots.Values)
            {
                DataBuilding row = RowOf(building);
                if (row.IsHero && UseUpHeroBan(GetGroupPlayer(building.EnemyGroup)))
                    continue;

                NoteSpawn(building, row);
                if (CreateCreature(building) is { } creature)
                    wave.Add(creature);
            }
        }
    }

    /// <summary>The creature is the owner's, at the level that its card has in the payer's deck.</summary>
    public virtual Actor? CreateCreature(BuildActor buildActor)
    {
        var (owner, payer) = PlayersOf(buildActor);
        int level = Utils.getBuildLevel(buildActor.DataID, payer.BuildLevelList);
        return CreateActor(
            ActorType.Creature,
            SnapToCell(buildActor.Position),
            owner,
            buildActor.DataID,
            payer.ID,
            level
        );
    }

    public void onScienceRound()
    {
        foreach (Science science in AllPlayers.Values.SelectMany(player => player.UsedScienceList.Values))
            science.OnBattleRound();
    }

    public void onTalentRound()
    {
        foreach (Talent talent in AllPlayers.Values.SelectMany(player => player.ActiveTalentList))
            talent.OnBattleRound();
    }

    /// <summary>Grants the starting gold.</summary>
    public virtual void addPlayerResource(int gold)
    {
        foreach (Player player in AllPlayers.Values)
            player.ChangeMyGold(StartingGold(gold, player), eGoldChange.InitGold);
    }

    /// <summary>What a player gets of the battle's starting gold.</summary>
    protected virtual int StartingGold(int gold, Player player) => gold;

    /// <summary>Pays the salaries.</summary>
    public virtual void addPlayerGold()
    {
        int salary = GetFinalGold();
        foreach (Player player in AllPlayers.Values)
            addOnePlayerGold(player, salary);
    }

    public virtual void addOnePlayerGold(Player player, int gold)
    {
        player.ChangeMyGold(gold, eGoldChange.Salary);
        player.AddExtraGold();
    }

    /// <summary>The salary of the round that is about to begin.</summary>
    public virtual int GetFinalGold()
    {
        DataBattle rules = Battle.BattleData;
        int round = Battle.CurrentRound;
        float rate = round >= rules.OvertimeRound - 1 ? rules.OvertimePayRate : 1f;
        return (int)(rate * (rules.FirstPay + rules.PayUp * round));
    }

    public virtual void deletAssistPlayer()
    {
        foreach (Player player in AllPlayers.Values)
            player.deleteAssistPlayer();
    }

    /// <summary>A hero gives away its player's strength.</summary>
    public void SyncEnemyPower()
    {
        foreach (Player player in AllPlayers.Values.Where(player => player.HasBuildHero))
        {
            Battle.SyncSystem.SyncEnemyBattlePower(player);
            player.RoundPower = player.BattlePower;
        }
    }

    private static bool UseUpHeroBan(Player enemy)
    {
        if (enemy.BanHero <= 0)
            return false;

        enemy.BanHero--;
        return true;
    }

    /// <summary>Each form of a hero wakes its talents when it first takes the field.</summary>
    private void NoteSpawn(BuildActor building, DataBuilding row)
    {
        Player owner = GetGroupPlayer(building.MyGroup);
        if (!building.IsCreated)
        {
            building.IsCreated = true;
            owner.ActiveHeroTalent(building.DataID);
        }
        if (!building.IsCreatedAfterUpgrade && row.IsBaseBuilding == 0)
        {
            building.IsCreatedAfterUpgrade = true;
            owner.ActiveHeroTalent(building.DataID);
        }
    }
}
