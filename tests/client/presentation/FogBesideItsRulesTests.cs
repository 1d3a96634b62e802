/*
 * Plays the fog component and the written-out FogRules side by side and reports where they differ.
 * PlayOne builds both from one seeded generator, gives them the same calls, unit moves and frame
 * times, and after each frame compares what the units were told, which cells are seen and the
 * published pixels. It yields faults lazily, so the first test can stop it early. The second test
 * checks the published matrix alone, against places worked out by hand.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>The fog of war beside its rules written out once more, on seeded grids, sides, units and frames.</summary>
public sealed class FogBesideItsRulesTests
{
    private const string MapGlobal = "QRB_FogOfWar_Map";

    [Fact]
    public void Seeded_grids_sides_and_moving_units_light_the_same_cells_and_tell_the_same_units_as_the_rules()
    {
        var faults = new List<string>();
        // The first seed with faults ends the search, and Take(6) stops that seed's lazy iterator
        // after six lines, so one early difference does not bury the report under its
        // consequences.
        for (int seed = 0; seed < 40 && faults.Count == 0; seed++)
            faults.AddRange(PlayOne(seed).Take(6));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    // The shader finds a place's cell through the published matrix: the place is taken into the fog object's frame
    // first, and then scaled to the grid, whose centre is (0.5, 0.5).
    [Fact]
    public void The_published_matrix_takes_a_place_to_its_grid_coordinates_when_the_fog_lies_off_the_origin()
    {
        using var world = new HeadlessWorld();
        var fogObject = new SceneObject("fog");
        // The object stays inactive until the grid's fields are set, so the component starts with
        // these sizes and not with its defaults.
        fogObject.SetActive(false);
        fogObject.Transform.Position = new Vector3(12, 0, -7);
        BattleFogOfWar fog = fogObject.AddComponent<BattleFogOfWar>();
        (fog.unit, fog.numOfRow, fog.numOfColu) = (2, 21, 41);
        fogObject.SetActive(true);
        Matrix4x4 toGrid = Shader.Globals.GetMatrix("QRB_FogOfWar_Proj");

        (float across, float along) = (2 * 40, 2 * 20);
        // The matrix spans one cell less than the grid each way: 2 * (41 - 1) = 80 across and 2 *
        // (21 - 1) = 40 along. So 20 to the right of the centre is 20 / 80 = 0.25 further, at
        // 0.75, and 20 back from it is z 0.
        Assert.Equal(
            [new(0.5f, 0, 0.5f), new(0.75f, 0, 0.5f), new(0.5f, 0, 0), new(1, 0, 1)],
            new Vector3[]
            {
                new(12, 0, -7),
                new(12 + across / 4, 0, -7),
                new(12, 0, -7 - along / 2),
                new(12 + across / 2, 0, -7 + along / 2),
            }.Select(place => Vector3.Transform(place, toGrid))
        );
    }

    private static IEnumerable<string> PlayOne(int seed)
    {
        // The run's choices all come from this generator, so a seed replays exactly; a draw added
        // or moved changes what the seeds play after it.
        var random = new Random(seed);
        using var world = new HeadlessWorld();
        // The switch is static and an earlier run may have left it off, while new rules start with
        // On true.
        BattleFogOfWar.FogOfWarState = true;
        var rules = new FogRules
        {
            Unit = random.Next(3) switch
            {
                0 => 1,
                1 => 0.75f,
                _ => 1.5f,
            },
            Rows = random.Next(20, 90),
            Columns = random.Next(40, 190),
            LineCount = random.Next(1, 4),
            ViewX = random.Next(1, 18),
            ViewZ = random.Next(1, 22),
            UpdateRate = random.Next(1, 6) * 0.1f,
            Origin = new Vector3(random.Next(-8, 9), 0, random.Next(-8, 9)),
        };
        // The bounds keep a lane at least ten columns from end to end: with 40 columns SelfStart
        // is at most 15, which leaves 15 to 25.
        rules.SelfStart = random.Next(2, rules.Columns / 2 - 4);
        rules.SelfEnd = random.Next(rules.SelfStart, rules.Columns / 2 + 4);
        // The lanes may overrun the grid a little: 3 lanes in 20 rows can be 7 rows each, 21 in
        // all, and then the first begins at row -1.
        rules.LineSpace = random.Next(4, Math.Max(5, rules.Rows / rules.LineCount + 2));

        var fogObject = new SceneObject("fog");
        fogObject.SetActive(false);
        fogObject.Transform.Position = rules.Origin;
        BattleFogOfWar fog = fogObject.AddComponent<BattleFogOfWar>();
        (fog.unit, fog.numOfRow, fog.numOfColu) = (rules.Unit, rules.Rows, rules.Columns);
        (fog.selfStart, fog.selfEnd, fog.lineSpace, fog.lineCount) = (
            rules.SelfStart,
            rules.SelfEnd,
            rules.LineSpace,
            rules.LineCount
        );
        (fog.viewRangeX, fog.viewRangeZ, fog.updateRate) = (rules.ViewX, rules.ViewZ, rules.UpdateRate);
        fogObject.SetActive(true);
        rules.Wake();

        string where = $"seed {seed} ({rules.Rows} x {rules.Columns}, {rules.LineCount} lanes of {rules.LineSpace})";
        // Told is an array of one so that the callback and the loop share one slot; a plain bool?
        // would be copied into the tuple.
        var units = new List<(BattleFogOfWarUnit Ours, FogRules.Looker Rules, bool?[] Told)>();
        // Places spread over 1.1 times the grid, so some units stand up to a twentieth of its size
        // beyond an edge.
        Vector3 RandomPlace() =>
            rules.Origin
            + new Vector3(
                (random.NextSingle() - 0.5f) * rules.Columns * rules.Unit * 1.1f,
                0,
                (random.NextSingle() - 0.5f) * rules.Rows * rules.Unit * 1.1f
            );
        void AddUnit()
        {
            bool own = random.Next(3) > 0;
            var told = new bool?[1];
            var looker = new FogRules.Looker
            {
                Position = RandomPlace(),
                Unveil = own ? random.Next(5) > 0 : random.Next(5) == 0,
                OwnSide = own,
            };
            var scene = new SceneObject("unit");
            scene.Transform.Position = looker.Position;
            BattleFogOfWarUnit unit = scene.AddComponent<BattleFogOfWarUnit>();
            (unit.unveil, unit.ownSide) = (looker.Unveil, looker.OwnSide);
            unit.visiableAction += shown => told[0] = shown;
            rules.Units.Add(looker);
            units.Add((unit, looker, told));
        }
        for (int i = random.Next(0, 10); i > 0; i--)
            AddUnit();

        bool prepared = false;
        for (int frame = 0; frame < 150; frame++)
        {
            if (!prepared && random.Next(4) == 0 || random.Next(200) == 0)
            {
                bool left = random.Next(2) == 0;
                fog.SetBattleData(left);
                rules.SetBattleData(left);
                prepared = true;
            }
            // Six of the forty numbers act, so most frames bring moves alone. The guards hold back
            // calls that need battle data, and a removal when there is no unit to pick.
            switch (random.Next(40))
            {
                case 0:
                    AddUnit();
                    break;
                case 1 when units.Count > 0:
                    int gone = random.Next(units.Count);
                    units[gone].Ours.SceneObject.DestroyNow();
                    rules.Units.Remove(units[gone].Rules);
                    units.RemoveAt(gone);
                    break;
                case 2 when prepared:
                    float b = random.Next(3) * 0.5f;
                    fog.Set1v1DisplayState(b);
                    rules.Set1v1DisplayState(b);
                    break;
                case 3 when prepared:
                    (float shade, int lane) = (random.NextSingle() * 1.4f - 0.2f, random.Next(-1, 4));
                    // Shade runs from -0.2 to 1.2 and lane from -1 to 3, past both ends, so that
                    // clamping and rows off the grid are compared too.
                    fog.Set3v3DisplayState(shade, lane);
                    rules.Set3v3DisplayState(shade, lane);
                    break;
                case 4 when prepared:
                    (int x, int z) = (random.Next(-2, rules.Columns + 2), random.Next(-2, rules.Rows + 2));
                    fog.SetAwalysLight(x, z);
                    rules.SetAlwaysLight(x, z);
                    break;
                case 5:
                    BattleFogOfWar.FogOfWarState = rules.On = !rules.On;
                    break;
            }
            foreach ((BattleFogOfWarUnit ours, FogRules.Looker looker, bool?[] told) in units)
            {
                // The answers are cleared before a unit may be skipped below: one left from an
                // earlier frame would otherwise pass for an answer given in this frame.
                told[0] = null;
                looker.Told = null;
                if (random.Next(3) == 0)
                    continue;
                looker.Position =
                    random.Next(10) == 0
                        ? RandomPlace()
                        : looker.Position
                            + new Vector3((random.NextSingle() - 0.3f) * 3, 0, (random.NextSingle() - 0.5f) * 2);
                ours.Transform.Position = looker.Position;
            }

            float dt = random.Next(10, 110) * 0.001f;
            World.Step(dt);
            rules.EndOfFrame(dt);

            string at = $"{where}, frame {frame}";
            for (int u = 0; u < units.Count; u++)
                if (units[u].Told[0] != units[u].Rules.Told)
                    yield return $"{at}: unit {u} at {units[u].Rules.Position} was told {units[u].Told[0]}, not {units[u].Rules.Told}";
            int differing = 0;
            // One index before the first cell and one past the last are compared as well. The
            // count rises at differing cells alone, so at most three are reported a frame.
            for (int index = -1; index <= rules.Rows * rules.Columns; index++)
                if (fog.CanShow(index) != rules.CanShow(index) && differing++ < 3)
                    yield return $"{at}: cell {index} (column {index % rules.Columns}, row {index / rules.Columns}) seen {fog.CanShow(index)}, not {rules.CanShow(index)}";
            Texture map = Shader.Globals.GetTexture(MapGlobal)!;
            // Pixels are compared when the cells agree, and the first wrong one ends the loop.
            // Before the first recomputation the rules' texture is empty and nothing is compared.
            for (int i = 0; i < rules.Texture.Length && differing == 0; i++)
                if (map.Pixels[i] != rules.Texture[i] && differing++ == 0)
                    yield return $"{at}: pixel ({i % rules.Columns}, {i / rules.Columns}) holds {map.Pixels[i]}, not {rules.Texture[i]}";
        }
    }
}
