using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// What the one-lane modes add to the lane, written out once more from their description alone: the money that
/// teammates share, the magic and sciences that a side buys once, the hero that a high grade upgrades as it is placed,
/// the random-card hand, and the end after the last round or on a god's fall. It knows the player ids and the side of
/// each, and keeps the purchases and places of each side as it predicts them.
/// </summary>
internal sealed class OneLaneReference(bool twoVersusTwo, int finalRound)
{
    public const int HeroGradeToPlace = 1;
    public const int HeroGradeToUpgrade = 2;

    private readonly Dictionary<int, Dictionary<int, int>> _magicSlots = [];
    private readonly Dictionary<int, HashSet<int>> _sciences = [];
    private readonly HashSet<int> _heroBuilders = [];
    private readonly Dictionary<GroupDef, HashSet<int>> _places = new() { [GroupDef.Left] = [], [GroupDef.Right] = [] };

    public bool TwoVersusTwo => twoVersusTwo;

    public int[] Players => twoVersusTwo ? [10, 11, 12, 13] : [10, 11];

    public bool Ended { get; private set; }

    public int Winner { get; private set; }

    public int EndFrame { get; private set; } = -1;

    /// <summary>The lose group and god id that the end event carries.</summary>
    public (int LoseGroup, int GodID) EndEvent { get; private set; }

    public static GroupDef Side(int playerID) => playerID % 2 == 0 ? GroupDef.Left : GroupDef.Right;

    public static GroupDef Enemy(GroupDef side) => side == GroupDef.Left ? GroupDef.Right : GroupDef.Left;

    /// <summary>The players of a side: the first and, with four seats, the second; any group but Left is Right.</summary>
    public int[] Team(GroupDef side)
    {
        int first = side == GroupDef.Left ? 10 : 11;
        return twoVersusTwo ? [first, first + 2] : [first];
    }

    /// <summary>Each player's gold change from a kill or a breakout of this amount by a player of this side.</summary>
    public Dictionary<int, int> Shares(GroupDef side, int earner, int amount)
    {
        Dictionary<int, int> changes = Players.ToDictionary(id => id, _ => 0);
        if (!twoVersusTwo)
        {
            changes[earner] += amount;
            return changes;
        }
        foreach (int teammate in Team(side))
            changes[teammate] += amount / 2 + (amount & 1);
        return changes;
    }

    public enum Purchase
    {
        Bought,
        RefusedSilently,
        SlotTaken,
        IsHad,
    }

    /// <summary>
    /// A magic bought into a talent-free slot by a player who has the power and gold for it. Only two-versus-two
    /// refuses what the side holds; one player alone may hold one magic in two slots.
    /// </summary>
    public Purchase BuyMagic(int playerID, int magicID, int slot)
    {
        if (twoVersusTwo && Team(Side(playerID)).Any(id => SlotsOf(id).ContainsValue(magicID)))
            return Purchase.RefusedSilently;
        if (SlotsOf(playerID).ContainsKey(slot))
            return Purchase.SlotTaken;
        SlotsOf(playerID)[slot] = magicID;
        return Purchase.Bought;
    }

    public bool Holds(int playerID, int magicID) => SlotsOf(playerID).ContainsValue(magicID);

    /// <summary>
    /// A science that the player owns and has the coins and room for. The side's check comes before the player's
    /// own, so that two-versus-two refuses even the buyer's repeat without a tip.
    /// </summary>
    public Purchase BuyScience(int playerID, int scienceID)
    {
        if (twoVersusTwo && Team(Side(playerID)).Any(id => SciencesOf(id).Contains(scienceID)))
            return Purchase.RefusedSilently;
        if (!SciencesOf(playerID).Add(scienceID))
            return Purchase.IsHad;
        return Purchase.Bought;
    }

    public enum HeroOutcome
    {
        LackGold,
        RefusedSilently,
        PlaceTaken,
        Placed,
        PlacedAndUpgraded,
        PlacedUpgradeLacksGold,
    }

    /// <summary>
    /// A hero card from the hand placed by a player with this gold on a side of this grade. The side's places are
    /// shared by teammates.
    /// </summary>
    public HeroOutcome PlaceHero(int playerID, int place, int grade, int gold, int heroCost, int upgradeCost)
    {
        if (gold < heroCost)
            return HeroOutcome.LackGold;
        if (grade <= HeroGradeToPlace || _heroBuilders.Contains(playerID))
            return HeroOutcome.RefusedSilently;
        if (!_places[Side(playerID)].Add(place))
            return HeroOutcome.PlaceTaken;
        _heroBuilders.Add(playerID);
        if (!twoVersusTwo || grade < 3)
            return HeroOutcome.Placed;
        // The upgrade is the lane's ordinary one, with the hero-grade rule for an upgrade.
        if (gold - heroCost < upgradeCost)
            return HeroOutcome.PlacedUpgradeLacksGold;
        return grade > HeroGradeToUpgrade ? HeroOutcome.PlacedAndUpgraded : HeroOutcome.Placed;
    }

    /// <summary>An ordinary building from the hand; false when the gold or the side's place is lacking.</summary>
    public bool Build(int playerID, int place, int gold, int cost) =>
        gold >= cost && _places[Side(playerID)].Add(place);

    /// <summary>
    /// The start of a step: the final-round decision while the round is past the last and no creature lives, else the
    /// end on a god's fall. The frame count stays where it is when the battle ends here.
    /// </summary>
    public void BeforeStep(
        int frame,
        int round,
        bool creatureAlive,
        (float Left, float Right) hpRates,
        (bool Left, bool Right) godsDead,
        (int Left, int Right) godIDs
    )
    {
        if (Ended)
            return;
        if (round > finalRound && !creatureAlive)
        {
            DecideOnHitPoints(frame, hpRates, godIDs);
            return;
        }
        if (godsDead.Left || godsDead.Right)
        {
            End(frame);
            if (godsDead.Left && godsDead.Right)
                EndEvent = ((int)GroupDef.MaxCount, 0);
            else
            {
                GroupDef loser = godsDead.Left ? GroupDef.Left : GroupDef.Right;
                Winner = (int)Enemy(loser);
                EndEvent = ((int)loser, loser == GroupDef.Left ? godIDs.Left : godIDs.Right);
            }
        }
    }

    /// <summary>A round change inside a step, before any actor acts in it: past the last round the same decision.</summary>
    public void RoundChanged(
        int frame,
        int round,
        bool creatureAlive,
        (float Left, float Right) hpRates,
        (int Left, int Right) godIDs
    )
    {
        if (!Ended && round > finalRound && !creatureAlive)
            DecideOnHitPoints(frame, hpRates, godIDs);
    }

    /// <summary>A give-up by any player: that player's side loses at once, and the event names its god.</summary>
    public void GiveUp(int frame, int playerID, (int Left, int Right) godIDs)
    {
        GroupDef loser = Side(playerID);
        End(frame);
        Winner = (int)Enemy(loser);
        EndEvent = ((int)loser, loser == GroupDef.Left ? godIDs.Left : godIDs.Right);
    }

    /// <summary>The random-card hand: each card of the record's list that the player owns takes its slot, from 1.</summary>
    public static Dictionary<int, int> RandomCardHand(
        IReadOnlyDictionary<int, int> drawn,
        IReadOnlyList<int> recordHand,
        IReadOnlySet<int> owned
    )
    {
        Dictionary<int, int> hand = new(drawn);
        for (int k = 1; k <= recordHand.Count; k++)
            if (owned.Contains(recordHand[k - 1]))
                hand[k] = recordHand[k - 1];
        return hand;
    }

    private void DecideOnHitPoints(int frame, (float Left, float Right) hpRates, (int Left, int Right) godIDs)
    {
        End(frame);
        int left = (int)hpRates.Left;
        int right = (int)hpRates.Right;
        if (left == right)
        {
            EndEvent = ((int)GroupDef.MaxCount, 0);
            return;
        }
        GroupDef loser = left < right ? GroupDef.Left : GroupDef.Right;
        Winner = (int)Enemy(loser);
        EndEvent = ((int)loser, loser == GroupDef.Left ? godIDs.Left : godIDs.Right);
    }

    private void End(int frame)
    {
        Ended = true;
        EndFrame = frame;
    }

    private Dictionary<int, int> SlotsOf(int playerID) =>
        _magicSlots.TryGetValue(playerID, out var slots) ? slots : _magicSlots[playerID] = [];

    private HashSet<int> SciencesOf(int playerID) =>
        _sciences.TryGetValue(playerID, out var owned) ? owned : _sciences[playerID] = [];
}
