/*
 * Checks `MediumMap.GetWordMapPos` against `OverviewStripRules` by declaring the same random
 * strips to both and comparing random clicks. The seed alone decides each round's strips and
 * clicks, so a reported seed can be replayed. Mismatches are gathered as text and asserted once at
 * the end, which shows several failures together.
 */
using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>Clicks on the overview map's strips beside the strips' rules written out once more.</summary>
public sealed class OverviewStripsBesideTheirRulesTests
{
    [Fact]
    public void Seeded_strips_and_clicks_land_where_the_rules_put_them()
    {
        var faults = new List<string>();
        for (int seed = 0; seed < 200 && faults.Count < 6; seed++)
        {
            var random = new Random(seed);
            var map = new MediumMap(null!);
            var rules = new OverviewStripRules();
            float Any(float spread) => (random.NextSingle() - 0.5f) * spread;
            // One to thirteen declarations over fourteen map types make repeats likely, which
            // exercises the rule that the first declaration wins.
            for (int i = random.Next(1, 14); i > 0; i--)
            {
                (int line, int mapType) = (random.Next(-1, 4), random.Next(-2, 12));
                (Vector2 star, Vector2 end) = (new(Any(600), Any(200)), new(Any(600), Any(200)));
                // Three strips in four get a positive size; the others keep two unrelated corners,
                // so width or height may be negative.
                if (random.Next(4) > 0)
                    end = star + new Vector2(random.Next(1, 600), random.Next(1, 80));
                map.SetMediumMapLineData(line, mapType, star, end);
                // The map is also given types -2, -1, 10 and 11, but they are kept from the row
                // lookup.
                if (mapType is >= 0 and <= 9)
                {
                    BattleManager.MapData data = BattleManager.MapsDataManager.GetMapData(
                        (BattleManager.MapType)mapType
                    );
                    Vector2 size = new Vector2(data.mapWidth, data.mapHeight) * data.mapGridSize;
                    rules.Declare(
                        line,
                        mapType,
                        star,
                        end,
                        new(data.mapStartPos.X, data.mapStartPos.Y, data.mapStartPos.Z),
                        size
                    );
                }
            }
            for (int click = 0; click < 60; click++)
            {
                (int line, float x, float y) = (random.Next(-2, 12), Any(900), Any(300));
                Vector2 ours = map.GetWordMapPos(line, x, y);
                Vector2 expected = rules.GetWordMapPos(line, x, y);
                // NaN is unequal to itself, so NaN in X on both sides has to be accepted as
                // agreement explicitly.
                if (ours != expected && !(float.IsNaN(ours.X) && float.IsNaN(expected.X)))
                    faults.Add($"seed {seed}: a click at ({x}, {y}) on strip {line} lands at {ours}, not {expected}");
            }
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }
}
