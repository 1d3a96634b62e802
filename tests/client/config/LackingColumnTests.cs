/*
 * Takes a column away from a sheet and runs the code that reads it: message layouts, effects, hit
 * sounds, materials and unit models. Two tests build a small table in memory with RowsOf and give
 * its rows to the reader. The others start a BattleScene on content from Presentation.Without and
 * drive a unit through calls and frames. Where no assertion follows such calls, reaching the end
 * without an exception is the result.
 */
using data;
using Engine.Config.ExcelTranslator;
using Lanes.Runtime;
using Lanes.Tests;
using static Lanes.Client.Tests.BattleScene;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Client.Tests;

/// <summary>A downloaded sheet may lack a column that a reader uses: the row's text or list is then null.</summary>
public sealed class LackingColumnTests
{
    [Fact]
    public void AMessageWithoutItsTypeListHasArgumentsOnlyWhenItCountsNone()
    {
        // The sheet has counts but no column of argument types. Message 1 counts 0, so an empty
        // list is a full answer; message 2 counts 2 that nothing describes, so it has no layout at
        // all and gives null.
        var layouts = new FightMessageLayouts(
            RowsOf<DataEntry_fight_msg_cfg>(
                [new("ID", ValueType.String), new("ArgCount", ValueType.Int32)],
                ["1", "0"],
                ["2", "2"]
            )
        );

        Assert.Empty(layouts.Of(1)!);
        Assert.Null(layouts.Of(2));
    }

    [Fact]
    public void AnEffectWithoutItsSoundsPlaysSilently()
    {
        using var battle = new BattleScene();
        DataEntry_EffectConfig row = Assert.IsType<DataEntry_EffectConfig>(
            RowsOf<DataEntry_EffectConfig>(
                [new("id", ValueType.String), new("type", ValueType.Int32), new("path", ValueType.String)],
                ["77", "1", "test_blip"]
            )["77"]
        );

        EffectObject effect = Assert.IsType<EffectObject>(EffectManager.Instance.Spawn(row));
        Assert.Empty(effect.mAudioEmitter);
    }

    [Theory]
    [InlineData("building_cfg", "UnderAtkSound")]
    [InlineData("SoundAtkMelee", "Metal01")]
    public void AUnitWhoseSheetsLackItsHitSoundsIsHitSilently(string sheet, string column)
    {
        using var battle = new BattleScene(content: Presentation.Without(sheet, column));
        UnitRole target = battle.Spawn(1, Us, 0);

        // Nothing is asserted here: the call and the frame after it must both run through without
        // an exception.
        target.PlayHitSound("Metal01");
        battle.Client.Step(1);
    }

    [Fact]
    public void AUnitTakesTheMaterialsOfAShaderSheetWithoutShaderNames()
    {
        using var battle = new BattleScene(content: Presentation.Without("ShaderCfg", "ShaderName"));
        UnitRole unit = battle.Spawn(1, Us, 0);
        // Takes a renderer that has at least one material, since the loop reads Materials[0] from
        // it after each look.
        Renderer renderer = unit.GetUnitRenderer()!.GetRenderers().First(found => found.Materials.Length > 0);

        List<string> worn = [];
        // The second "stone" shows that a look is also replaced by one worn before, not only by a
        // new one.
        foreach (string look in (string[])["stone", "ghost", "stone"])
        {
            unit.PlayMaterialEffect(new DataEntry_EffectConfig { path = look });
            battle.Client.Step(1);
            worn.Add(renderer.Materials[0]!.Shader.Name);
        }

        Assert.Equal(
            ["Game/Role/Character_Stone", "Game/Role/Character_GhostShadow", "Game/Role/Character_Stone"],
            worn
        );
    }

    // A unit without a model cannot be shown, and the battle says so; an effect without a model or a node shows none,
    // or shows at the unit itself; a look without a row leaves the unit as it is.
    [Theory]
    [InlineData("building_cfg", "ShowModelPath")]
    [InlineData("EffectConfig", "path")]
    [InlineData("EffectConfig", "bind")]
    public void AUnitAndItsEffectsWithoutTheirModelsOrNodesFailWithoutANullReference(string sheet, string column)
    {
        using var battle = new BattleScene(content: Presentation.Without(sheet, column));
        battle.Client.AllowError("eventType: 401").AllowError("has no row or no model");
        battle.Play(battle.Birth(1, Us, 0));
        // Without its model the unit never gets as far as playing effects, so this case ends at
        // the logged error; the two EffectConfig cases go on below.
        if (sheet == "building_cfg")
        {
            Assert.Contains(battle.Client.Errors, error => error.Contains("Actor 1 cannot be shown"));
            return;
        }

        UnitRole unit = battle[1];
        unit.GetEffectContainer()!.PlayEffect(Blip);
        unit.GetEffectContainer()!.PlayEffect("1304");
        ActorCreation.Instance.PlayBreakoutEffect(unit, Blip);
        battle.Client.Step(1);
    }

    /// <summary>
    /// Writes the cells to bytes and reads them back as T, so the rows come from the translator's
    /// own reading and not from objects filled by hand. Cells stand in the order of the columns.
    /// </summary>
    private static DataEntryCache RowsOf<T>(SheetColumn[] columns, params string[][] rows)
        where T : DataEntryBase =>
        TranslatorTable.ToTableCache(new TranslatorTable("s", columns, rows).ToDataEntryBytes(), typeof(T));
}
