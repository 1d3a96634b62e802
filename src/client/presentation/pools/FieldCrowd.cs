using BattleManager;
using data;
using Engine.Config;
using Engine.Config.ExcelTranslator;
using MsgDef;

namespace Lanes.Client;

/// <summary>
/// The copies that a battle's field can ask for at once, made when it loads: a frame that has to make a unit's copy
/// allocates 12 KB, an effect's 3 to 5 KB, and the frames between the simulation's steps may allocate no more than
/// 16 KB.
/// </summary>
/// <remarks>
/// Every round each of a seat's places sends out a creature, so one round can bring a kind onto the field once for
/// each place of every seat that holds its card: that many copies of each kind are made. The fights happen at the
/// fronts, where a lane's rows of cells face each other: each effect gets a copy for every row of both sides of every
/// lane, and an effect that an aura lays on all whom it reaches gets one for every unit. A unit shows its bar once it
/// is hurt: there are bars for two ranks at every front. The tables that hold the units on the field, the fog's among
/// them, are made with room for every copy. A building's figure is a copy too, of 16 KB: each kind gets one for every
/// place it may stand on. The overview map is told how many creatures it may show at once, a round's, so that its
/// script can make their dots now.
/// </remarks>
internal static class FieldCrowd
{
    private const int UnseenCarrier = 3;
    private const int ObjectEffect = 1;

    // Those who fight at a front and those just behind them, who have fought.
    private const int BarsAFrontRow = 2;

    /// <summary>Fills the pools for the seats of a battle, which hold the cards that the battle can bring.</summary>
    public static void Prepare(BattleField field, IReadOnlyList<UserData> seats)
    {
        Dictionary<string, int> units = UnitsOf(field, seats);
        foreach ((string model, int count) in units)
            ActorCreation.Instance.PreLoadUnit(model, count);
        foreach ((string model, int count) in FiguresOf(field, seats))
            ActorCreation.Instance.PreLoadBuilding(model, count);

        int lanes = Math.Max(1, seats.Count / 2);
        int front = lanes * 2 * MapsDataManager.mapHeightLine;
        int unitCopies = units.Values.Sum();
        foreach ((string effect, int count) in EffectsOf(front, unitCopies))
            EffectManager.Instance.poolManager.PreLoad(effect, count);
        ActorCreation.Instance.PreLoadBloodbars(BarsAFrontRow * front);
        field.ReserveUnits(unitCopies);
        BattleFogOfWar.Instance?.ReserveUnits(unitCopies);
        field.MediumMap.MostIconsAtOnce = CreaturesAtOnce(seats);
    }

    /// <summary>A round's creatures: one from each place of every seat.</summary>
    private static int CreaturesAtOnce(IReadOnlyList<UserData> seats) => seats.Count * NormalLine.PlaceCount;

    /// <summary>Copies by model: a round's worth of every kind of creature that a seat can build, and its carriers.</summary>
    private static Dictionary<string, int> UnitsOf(BattleField field, IReadOnlyList<UserData> seats)
    {
        Dictionary<string, int> copies = [];
        foreach (UserData seat in seats)
        {
            foreach (string model in PlacesByModel(field, seat).Keys)
                copies[model] = copies.GetValueOrDefault(model) + NormalLine.PlaceCount;

            // The spells, sciences and the like that a seat casts are carried by bodiless units.
            foreach (DataEntry_building_cfg carrier in Rows<DataEntry_building_cfg>(field.buildingData))
                if (carrier is { Type: UnseenCarrier, ShowModelPath.Length: > 0 })
                    copies[carrier.ShowModelPath] = copies.GetValueOrDefault(carrier.ShowModelPath) + 1;
        }
        return copies;
    }

    /// <summary>Figures by model: each kind that a seat can build, for every one of its places that it may stand on.</summary>
    /// <remarks>
    /// A local battle gives every seat the same cards, so that what an ally builds on a seat's places is of the seat's
    /// own kinds.
    /// </remarks>
    private static Dictionary<string, int> FiguresOf(BattleField field, IReadOnlyList<UserData> seats)
    {
        Dictionary<string, int> copies = [];
        foreach (UserData seat in seats)
        foreach ((string model, int places) in PlacesByModel(field, seat))
            copies[model] = copies.GetValueOrDefault(model) + places;
        return copies;
    }

    /// <summary>
    /// The models of what a seat can build (its cards, their skins and all that they upgrade to), each with the number
    /// of the seat's places that it may stand on at once: all of them, but one for a hero, since a seat builds its hero
    /// only while it has none.
    /// </summary>
    private static Dictionary<string, int> PlacesByModel(BattleField field, UserData seat)
    {
        Dictionary<string, int> places = [];
        HashSet<int> seen = [];
        Stack<int> waiting = new(seat.building_list.SelectMany(card => (int[])[card.id, card.m_cur_skin]));
        while (waiting.TryPop(out int id))
        {
            if (!seen.Add(id) || field.FindBuilding(id) is not { } card)
                continue;
            if (field.GetBuildingData(card) is { ShowModelPath.Length: > 0 } shown)
            {
                int standing = shown.PoBuild == DataBuilding.HeroPosition ? 1 : NormalLine.PlaceCount;
                places[shown.ShowModelPath] = Math.Max(places.GetValueOrDefault(shown.ShowModelPath), standing);
            }
            foreach (int upgrade in card.Upgrade ?? [])
                waiting.Push(upgrade);
        }
        return places;
    }

    private static Dictionary<string, int> EffectsOf(int front, int units)
    {
        ConfigManager sheets = ConfigManager.Instance;
        HashSet<string> auras = [];
        foreach (DataEntry_buff_cfg buff in Rows<DataEntry_buff_cfg>(sheets.GetTableCache<DataEntry_buff_cfg>()))
            if (buff.IsAureole?.Contains(true) == true)
                foreach (int effect in buff.Effects ?? [])
                    auras.Add(effect.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Dictionary<string, int> copies = [];
        foreach (
            DataEntry_EffectConfig row in Rows<DataEntry_EffectConfig>(sheets.GetTableCache<DataEntry_EffectConfig>())
        )
        {
            if (row is not { type: ObjectEffect, path.Length: > 0 })
                continue;
            int wanted = auras.Contains(row.id) ? units : front;
            copies[row.path] = Math.Max(copies.GetValueOrDefault(row.path), wanted);
        }
        return copies;
    }

    private static IEnumerable<T> Rows<T>(DataEntryCache? sheet)
        where T : class => sheet?.TableEntries.Values.OfType<T>() ?? [];
}
