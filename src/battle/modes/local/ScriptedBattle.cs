namespace BattleManager;

/// <summary>
/// A duel that the client makes by itself and that a script may reach into. Heroes need no grade here, and both gods
/// start at a row of the diamond table that the caller names.
/// </summary>
public abstract class ScriptedBattle(int diamondID) : SingleAIBattle
{
    private const int NoPlayer = -1;

    /// <summary>The row of the diamond table at which both gods start.</summary>
    public int DiamondID => diamondID;

    public ScriptedLine ScriptedLane => (ScriptedLine)Lane;

    public override bool CheckHeroGrade(Player player, int grade) => true;

    public int GetPlayerID(bool isSelf) => SidePlayer(isSelf ? GroupDef.Left : GroupDef.Right)?.ID ?? NoPlayer;

    public bool AddBuilding(GroupDef group, int placeID, int buildID) =>
        SidePlayer(group) is { } player && Lane.TrueAddBuild(player, player, placeID, buildID);

    /// <summary>No text at all, as a script's nil, leaves the hand as it is.</summary>
    public void SetCardInfo(GroupDef group, string? cardText)
    {
        if (cardText is not null)
            Scripted(group)?.SetCard(cardText);
    }

    public void SetMagic(GroupDef group, int magicID, int magicIndex) => Scripted(group)?.SetMagic(magicID, magicIndex);

    public void SetGodData(GroupDef group, AttriType attribute, float value) =>
        GodAreas.GetValueOrDefault(group)?.GodActor.Attri?.Set(attribute, value);

    /// <summary>An attribute of the group's god as it stands now; NaN when the group has none.</summary>
    public float GetGodData(GroupDef group, AttriType attribute) =>
        GodAreas.GetValueOrDefault(group)?.GodActor.Attri?.Get(attribute) ?? float.NaN;

    /// <summary>
    /// While set, the wait for the next round stands still and everything else goes on: the script holds it while the
    /// player reads. It is set between steps, as every command is, so a held battle steps as reproducibly as any. Only
    /// the steps that the players are shown are held, those after the count-in.
    /// </summary>
    public bool RoundsHeld { get; set; }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (RoundsHeld && !IsPrepareTime())
            PostponeRounds(deltaTime);
    }

    /// <summary>The next step ends the battle.</summary>
    public void KillRightGod() => RightArea.GodActor.Dead = true;

    /// <summary>A side's player, if it is of the kind that takes cards and magic from a script.</summary>
    protected abstract ScriptedPlayer? Scripted(GroupDef group);
}

/// <summary>The lane of a <see cref="ScriptedBattle"/>.</summary>
public abstract class ScriptedLine(BaseBattle battle) : SoloLine(battle)
{
    public Player leftPlayer => LeftPlayers[^1];

    public Player rightPlayer => RightPlayers[^1];

    /// <summary>Puts a creature of a side on the lane, at the cell under a position.</summary>
    public Actor? SetAIActorDataEX(int dataID, Vector3 position, GroupDef group)
    {
        Player player = group == GroupDef.Left ? leftPlayer : rightPlayer;
        return CreateActor(ActorType.Creature, SnapToCell(position), player, dataID, player.ID);
    }
}

/// <summary>A god area whose god starts at the row that the battle was given, instead of its player's.</summary>
public abstract class ScriptedGodArea(ScriptedBattle battle, MapType mapType, GroupDef group)
    : GodArea(battle, mapType, group, battle.Lane)
{
    public override int GetDiamondID(BaseBattle battle) => ((ScriptedBattle)battle).DiamondID;

    public Actor? GetTowerActor() => GetTowerActor(MapType.CenterMap);
}
