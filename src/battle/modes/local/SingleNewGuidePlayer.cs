using System.Globalization;

namespace BattleManager;

/// <summary>A seat of the tutorial, whose hand and magic bar the script fills.</summary>
public class SingleNewGuidePlayer(GroupDef mygroup, int id, NormalLine line)
    : ScriptedPlayer(mygroup, id, line, new NewGuideAIAtkMoudle())
{
    /// <summary>Replaces the hand by the ids between the bars of a text. Its slots then count from 0.</summary>
    public void SetCard(string cardText)
    {
        BuildCard.Clear();
        foreach (string part in cardText.Split('|'))
        {
            if (int.TryParse(part, CultureInfo.InvariantCulture, out int card))
                BuildCard[BuildCard.Count] = card;
        }
        Battle.SyncSystem.RefreshCardEvent(ID, cardText);
    }

    /// <summary>Puts a magic that the player owns into a free slot, as a gift. Its casts report slot 0.</summary>
    public void SetMagic(int magicID, int magicIndex)
    {
        if (!_magicList.Contains(magicID) || !MagicIndexList.TryAdd(magicIndex, magicID))
            return;

        MagicActor?.Skills?.AddSkills([magicID], null);
        Battle.SyncSystem.BuyMagicEvent(this, magicIndex, magicID);
        PlayerStatist.RemoveIdleFlag();
    }
}

/// <summary>The user of the tutorial.</summary>
public sealed class SingleNewGuideRealPlayer(int id, NormalLine line) : SingleNewGuidePlayer(GroupDef.Left, id, line);

/// <summary>Leaves the playing to the user and the script.</summary>
public sealed class NewGuideAIAtkMoudle : AIAtkBaseMoudle;
