namespace BattleManager;

/// <summary>
/// A duel that the client makes by itself and that a script may reach into. Heroes need no grade here, and both gods
/// start at a row of the diamond table that the caller names.
/// </summary>
public abstract class ScriptedBattle(int diamondID) : SingleAIBattle
{
    /// <summary>The row of the diamond table at which both gods start.</summary>
    protected int DiamondID => diamondID;

    public override bool CheckHeroGrade(Player player, int grade) => true;

    public int GetPlayerID(bool isSelf) => (isSelf ? LeftPlayer : RightPlayer).ID;

    public bool AddBuilding(GroupDef group, int placeID, int buildID)
    {
        Player player = Lane.GetGroupPlayer(group);
        return Lane.TrueAddBuild(player, player, placeID, buildID);
    }

    /// <summary>Only the players of the tutorial take cards from a script.</summary>
    public void SetCardInfo(GroupDef group, string cardText) =>
        (Lane.GetGroupPlayer(group) as SingleNewGuidePlayer)?.SetCard(cardText);

    /// <summary>Only the players of the tutorial take magic from a script.</summary>
    public void SetMagic(GroupDef group, int magicID, int magicIndex) =>
        (Lane.GetGroupPlayer(group) as SingleNewGuidePlayer)?.SetMagic(magicID, magicIndex);

    public void SetGodData(GroupDef group, AttriType attribute, float value) =>
        GodAreas[group].GodActor.Attri?.Set(attribute, value);

    /// <summary>Puts a creature of a side on the lane, at the cell under a position.</summary>
    public Actor? SetAIActorDataEX(int dataID, Vector3 position, GroupDef group)
    {
        Player player = Lane.GetGroupPlayer(group);
        return Lane.CreateActor(ActorType.Creature, position, player, dataID, player.ID);
    }

    /// <summary>The next step ends the battle.</summary>
    public void KillRightGod() => RightArea.GodActor.Dead = true;

    protected override GodArea CreateGodArea(MapType mapType, GroupDef group) =>
        new ScriptedGodArea(this, mapType, group, Lane, DiamondID);

    private sealed class ScriptedGodArea(
        BaseBattle battle,
        MapType mapType,
        GroupDef group,
        NormalLine line,
        int diamondID
    ) : GodArea(battle, mapType, group, line)
    {
        public override int GetDiamondID(BaseBattle battle) => diamondID;
    }
}
