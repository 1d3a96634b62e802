/*
 * Deals and redraws a hand of six drawn slots, with heroes behind them, and a preview of the next
 * hand. The constructor makes the first deal; after that Refresh moves the preview into the hand
 * and Change redraws chosen slots. Three sets steer the draws: _now holds cards that may not be
 * drawn, _last those drawn only as a second choice, and _exist the forced cards that become the
 * next _now. The order of the rolls is part of the result, so moving a roll or skipping one breaks
 * the match with the battle.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// A second, plain reading of a player's card hand, written from the rules alone: the first deal, the weighted
/// draw per slot, the cards forced back after two cycles away, the refresh and the one change. It draws from its
/// own <see cref="Dice"/>; fed the same numbers as the battle, it must ask for the same ranges in the same order
/// and come to the same hand and preview.
/// </summary>
internal sealed class CardHandReference
{
    private const int DrawnSlots = 6;
    private const int Hero = 9;

    private readonly Func<int, int> _kindOf;
    private readonly Func<int, (int[] Location, int[] Chance)> _refreshRow;
    private readonly int[] _armyThresholds,
        _keptPerThreshold;
    private readonly Random _dice;

    private readonly Dictionary<int, List<int>> _byKind = new()
    {
        [1] = [],
        [2] = [],
        [3] = [],
        [4] = [],
    };
    private readonly List<int> _heroes = [];
    private HashSet<int> _last = [],
        _now = [],
        _exist = [];

    public CardHandReference(
        IEnumerable<int> deck,
        Func<int, int> kindOf,
        Func<int, (int[] Location, int[] Chance)> refreshRow,
        (int[] ArmyThresholds, int[] Kept) preview,
        Random dice
    )
    {
        (_kindOf, _refreshRow, _dice) = (kindOf, refreshRow, dice);
        (_armyThresholds, _keptPerThreshold) = preview;
        // Heroes stay out of ArmyNum and are never drawn. Any other card must be of kind 1 to 4,
        // or the lookup throws.
        foreach (int card in deck)
            if (kindOf(card) == Hero)
                _heroes.Add(card);
            else
            {
                _byKind[kindOf(card)].Add(card);
                ArmyNum++;
            }
        FirstDeal();
    }

    public int ArmyNum { get; }

    public SortedDictionary<int, int> Hand { get; } = [];

    public SortedDictionary<int, int> Preview { get; } = [];

    public bool Changed { get; private set; }

    /// <summary>
    /// The number of spare cards, held between 0 and 6: 8 army cards allow 2 changes, 6 or fewer
    /// allow none.
    /// </summary>
    public int ChangeNum => Math.Max(0, Math.Min(ArmyNum - DrawnSlots, DrawnSlots));

    public string HandString => Text(Hand);

    public string PreviewString => Text(Preview);

    public void Refresh()
    {
        // The hand must take the preview first, because ForceMissing writes the forced cards into
        // Preview.
        foreach (var (slot, card) in Preview)
            Hand[slot] = card;
        // Has to run before the sets move on: it looks for cards in neither _last nor _now, and
        // what it puts into _exist becomes the new _now.
        List<int> forced = ForceMissing();
        (_last, _now, _exist) = (_now, _exist, []);
        DrawPreview(forced, isFirst: false);
    }

    /// <summary>Redraws the slots whose bits are set; false when the change is refused.</summary>
    public bool Change(int slotBits)
    {
        if (Changed)
            return false;
        // Bit 0 stands for slot 1, and bits above the sixth are dropped: 0b1100_0101 gives slots 1
        // and 3.
        int[] slots = [.. Enumerable.Range(0, DrawnSlots).Where(bit => (slotBits >> bit & 1) != 0).Select(b => b + 1)];
        // A refusal leaves hand and sets as they were and does not use up the change.
        if (slots.Length > ChangeNum)
            return false;

        _exist = [.. Hand.Values];
        // With the whole hand in _now, a replaced card cannot come back, not even into another
        // slot.
        _now = [.. Hand.Values];
        foreach (int slot in slots)
        {
            _last.Add(Hand[slot]);
            Hand[slot] = Draw(slot);
        }
        Changed = true;
        (_last, _now, _exist) = ([.. Hand.Values], [.. Preview.Values], []);
        // The old preview is now barred and the new hand is only a second choice for the redrawn
        // preview slots.
        DrawPreview([], isFirst: true);
        (_last, _now, _exist) = ([.. Hand.Values], [.. Preview.Values], []);
        return true;
    }

    private void FirstDeal()
    {
        for (int slot = 1; slot <= DrawnSlots; slot++)
            Hand[slot] = Draw(slot);
        foreach (int hero in _heroes)
            Hand[Hand.Count + 1] = hero;
        // _last is still empty here, so nothing is forced and no roll is made.
        List<int> forced = ForceMissing();
        _now.UnionWith(_exist);
        _exist.Clear();
        DrawPreview(forced, isFirst: true);
    }

    private int Draw(int slot)
    {
        var (location, chance) = _refreshRow(slot);
        // The first pass leaves out the cards in _last and the second allows them. If all eight
        // tries fail, the slot gets 0 and stays empty.
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < 4; i++)
        {
            // The roll comes before the candidates are looked up, so a kind with no cards left
            // still costs one. Rolls run from 0 to 99, so a chance of 0 still hits on a roll of 0.
            if (_dice.Next(0, 100) > chance[i])
                continue;
            List<int> candidates =
            [
                .. _byKind
                    .GetValueOrDefault(location[i], [])
                    .Where(c => !_now.Contains(c) && (pass == 1 || !_last.Contains(c))),
            ];
            if (candidates.Count == 0)
                continue;
            int card = candidates[_dice.Next(0, candidates.Count)];
            _now.Add(card);
            return card;
        }
        return 0;
    }

    private List<int> ForceMissing()
    {
        List<int> slots = [];
        if (_last.Count == 0)
            return slots;
        List<int> missing =
        [
            .. Enumerable
                .Range(1, 4)
                .SelectMany(kind => _byKind[kind])
                .Where(c => !_now.Contains(c) && !_last.Contains(c)),
        ];
        // Up to six missing cards are taken without a roll. Of more, six are drawn without putting
        // back: for 8 the ranges are 8, 7, 6, 5, 4 and 3.
        if (missing.Count > DrawnSlots)
        {
            List<int> chosen = [];
            for (int k = 0; k < DrawnSlots; k++)
            {
                int index = _dice.Next(0, missing.Count);
                chosen.Add(missing[index]);
                missing.RemoveAt(index);
            }
            missing = chosen;
        }
        foreach (int card in missing)
        {
            PlaceForced(slots, card, _kindOf(card));
            _exist.Add(card);
        }
        return slots;
    }

    private void PlaceForced(List<int> slots, int card, int kind)
    {
        // Rank comes before slot number: the card goes to the free slot that lists its kind
        // earliest, and among equals to the lowest.
        for (int i = 0; i < 4; i++)
        for (int slot = 1; slot <= DrawnSlots; slot++)
            if (!slots.Contains(slot) && _refreshRow(slot).Location[i] == kind)
            {
                slots.Add(slot);
                Preview[slot] = card;
                return;
            }
    }

    private void DrawPreview(List<int> except, bool isFirst)
    {
        List<int> free = [.. Enumerable.Range(1, DrawnSlots).Where(slot => !except.Contains(slot))];
        // Two slots are kept unless the army exceeds a threshold; then the highest one exceeded
        // decides.
        int kept = 2;
        for (int i = _armyThresholds.Length - 1; i >= 0; i--)
            if (_armyThresholds[i] < ArmyNum)
            {
                kept = _keptPerThreshold[i];
                break;
            }
        // With 7 army cards, 3 kept and none forced, this is min(6 − 3 − 0, 7 − 6) = 1 slot. A
        // result below 1 redraws nothing.
        int n = Math.Min(DrawnSlots - kept - except.Count, ArmyNum - DrawnSlots);
        List<int> picked = [];
        for (int k = 0; k < n; k++)
        {
            int index = _dice.Next(0, free.Count);
            picked.Add(free[index]);
            free.RemoveAt(index);
        }
        // The kept cards must be barred before the draws below. On the first deal Preview is still
        // empty, and after a change _now already holds its cards.
        if (!isFirst)
            foreach (int slot in free)
                _now.Add(Preview[slot]);
        foreach (int slot in picked)
            Preview[slot] = Draw(slot);
        // Matters on the first deal, when slots not drawn repeat the hand and the heroes are
        // added; later the slots are already filled.
        foreach (var (slot, card) in Hand)
            Preview.TryAdd(slot, card);
    }

    private static string Text(SortedDictionary<int, int> slots) =>
        string.Concat(
            slots
                .Where(s => s.Key <= DrawnSlots)
                .Concat(slots.Where(s => s.Key > DrawnSlots))
                .Select(s => $"{s.Value}|")
        );

    /// <summary>Numbers from a seeded stream, whatever range is asked; it remembers each range.</summary>
    public sealed class Dice(int seed) : Random
    {
        private readonly Random _stream = new(seed);

        public List<(int, int)> Ranges { get; } = [];

        public override int Next(int minValue, int maxValue)
        {
            Ranges.Add((minValue, maxValue));
            // One number is taken from the stream per call whatever the range, so two Dice of one
            // seed stay in step.
            return minValue + (int)(_stream.NextDouble() * (maxValue - minValue));
        }

        /// <summary>
        /// Recorded as a range from 0, so either overload leaves the same entry.
        /// </summary>
        public override int Next(int maxValue) => Next(0, maxValue);

        public override int Next() => Next(0, int.MaxValue);

        public override double NextDouble() => throw new NotSupportedException("The hand draws whole numbers only.");
    }
}
