namespace BattleManager;

/// <summary>A player of a <see cref="MidBattle"/>: each magic and science can be bought only once per side.</summary>
public sealed class MidPlayer(GroupDef mygroup, int id, NormalLine line) : Player(mygroup, id, line)
{
    public override bool CheckTeammateMagic(int magicID) =>
        !Line.PlayersOf(MyGroup).Any(player => player.MagicIDToIndex.ContainsKey(magicID));

    public override bool CheckTeammateScience(int scienceID) =>
        !Line.PlayersOf(MyGroup).Any(player => player.UsedScienceList.ContainsKey(scienceID));
}
