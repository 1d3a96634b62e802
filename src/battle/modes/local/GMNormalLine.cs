namespace BattleManager;

/// <summary>The lane of the sandbox: any building may go on any free place, on credit if need be.</summary>
public sealed class GMNormalLine(BaseBattle battle) : SoloLine(battle)
{
    private const int SandboxPower = 1;

    /// <summary>The AI that the editor has picked. No rule reads it.</summary>
    public int AIIndex { get; set; }

    public override int CalcAIPower(UserData data) => SandboxPower;

    public override int GetAIPower(Player player) => SandboxPower;

    // The living creatures that each building has sent out, so that a cheat can take a building back with its work.
    private readonly Dictionary<BuildActor, List<Actor>> _sentOut = [];

    public Actor? CreateUnit(Player player, int buildID, Vector3 position) =>
        CreateActor(ActorType.Creature, position, player, buildID, player.ID);

    public override Actor? CreateCreature(BuildActor buildActor)
    {
        if (base.CreateCreature(buildActor) is not { } creature)
            return null;

        List<Actor> creatures = _sentOut.TryGetValue(buildActor, out var known) ? known : _sentOut[buildActor] = [];
        creatures.RemoveAll(actor => actor.Dead);
        creatures.Add(creature);
        return creature;
    }

    /// <summary>Those of its creatures that still live; none once it has been taken back.</summary>
    public IReadOnlyList<Actor> SentOutBy(BuildActor buildActor) =>
        _sentOut.TryGetValue(buildActor, out var creatures) ? [.. creatures.Where(actor => !actor.Dead)] : [];

    /// <summary>Forgets the building's creatures, as one that is sold or replaced no longer needs them found.</summary>
    public void Forget(BuildActor buildActor) => _sentOut.Remove(buildActor);

    /// <summary>There is no overtime.</summary>
    public override int GetFinalGold() => Battle.BattleData.FirstPay + Battle.BattleData.PayUp * Battle.CurrentRound;

    public override bool TrueAddBuild(Player buildPlayer, Player ownPlayer, int placeID, int buildID)
    {
        if (!IsPlace(placeID) || BuildList[buildPlayer.MyGroup].ContainsKey(placeID))
            return buildPlayer.Refuse(ResouceLackType.PosError);
        if (BuildingConfig.Instance.GetData(buildID) is not { } row)
            return false;

        if (row.IsHero)
            (buildPlayer.HasBuildHero, buildPlayer.HeroId) = (true, buildID);
        buildPlayer.ChangeMyGold(-row.GoldCost, eGoldChange.BuildBuilding);
        ownPlayer.ChangePower(row.GoldCost);
        PlaceBuilding(buildPlayer, ownPlayer, placeID, buildID, row.GoldCost);
        if (buildPlayer != ownPlayer)
            buildPlayer.AssitBuildNum++;
        Battle.AddTwinBuild(ownPlayer.ID, buildID);
        return true;
    }

    /// <summary>Or a hero that has spawned would block its place for every building that the editor drops there.</summary>
    protected override bool MaySellHero(Player player, BuildActor hero) => true;

    protected override Player CreateUser(int playerID) => new(GroupDef.Left, playerID, this);

    protected override Player CreateComputer(int playerID) => new SingleGMPlayer(playerID, this);
}

/// <summary>The right side of the sandbox.</summary>
public sealed class SingleGMPlayer : SingleAIPlayer
{
    public SingleGMPlayer(int id, NormalLine line)
        : base(GroupDef.Right, id, line) => PlayBy(new GMAIAtkMoudle());

    public void AddGold(int gold) => ChangeMyGold(gold, eGoldChange.InitGold);

    /// <summary>Does nothing: the sandbox has no AI to choose from.</summary>
    public void SetAiIndexDelay(int index) { }
}

/// <summary>Leaves the playing to the editor.</summary>
public sealed class GMAIAtkMoudle : AIAtkBaseMoudle;
