namespace BattleManager;

/// <summary>The computer of a skirmish. It ignores its record, and holds its whole deck in its hand for good.</summary>
public sealed class SingleLFAIPlayer(int id, NormalLine line)
    : ScriptedPlayer(GroupDef.Right, id, line, new SingleLFAIAtkMoudle())
{
    /// <summary>The constant lists pairs of a building and its level.</summary>
    public override void InitBuilding(List<building_messgage> buildList)
    {
        foreach (int[] pair in Listed("SingleLocalBuildList").Chunk(2))
        {
            if (pair is [> 0 and int card, > 0 and int level] && AddToDeck(card, level))
                BuildCard[BuildCard.Count + 1] = card;
        }
        ArmyNum = 0;
    }

    public override void InitScienceData(List<int> scienceList) =>
        _allScienceList = [.. Listed("SingleLocalScienceList").Where(id => id > 0)];

    /// <summary>The constant lists whole skill ids.</summary>
    public override void InitMagicData(List<magic_messgage> magicList) =>
        _magicList = [.. Listed("SingleLocalMagicList").Where(id => id > 0)];

    public override void RandomRefreshCard(List<int> exceptList, bool is_first) { }

    public override void SetCard(string cardText) { }

    public override void SetMagic(int magicID, int magicIndex) { }

    private IEnumerable<int> Listed(string constant) =>
        FightConst.Values(FormattableString.Invariant($"{constant}{Battle.BattleID}")).Select(value => (int)value);
}

/// <summary>The ordinary AI of a duel, in a skirmish.</summary>
public sealed class SingleLFAIAtkMoudle : SingleAIAtkMoudle;
