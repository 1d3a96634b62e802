using Engine;
using Lanes.Client;
using Lanes.Desktop;
using Lanes.Runtime;

namespace Lanes.Bench;

/// <summary>The real client in its window, playing the menu's three-lane battle with every lane kept full.</summary>
internal sealed class CrowdedGame : IDisposable
{
    private const int MostFramesToLoad = 10_000;

    private readonly Action<Base.LogFlag, string> _console = Debuger.ConsoleSink;
    private readonly BaseBattle _battle;
    private readonly Crowd _crowd;

    /// <param name="quality">1 to 3 as in the settings, or 0 for what a new player gets.</param>
    public CrowdedGame(int unitsPerLane, int quality)
    {
        BenchPackage game = BenchPackage.Build("frames");
        Debuger.ConsoleSink = Hear;
        ClientApplication.Prepare(game.Package, game.Data);
        ClientApplication.MountBuiltIn();
        Window = new Window("Lanes benchmark");
        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        Scene.Load(ClientApplication.FirstScene);

        Await("menu_panel");
        if (quality > 0)
            RenderManagement.Instance.SetQuality((RENDER_QALITY)quality);
        CommonDef.Seed(1);
        Lua(
            """
            local Battles = require("GameLogic/Battles")
            for _, entry in ipairs(Battles.menu) do
                if entry.setup.threeLanes then require("Flow").toBattle(Battles.setupOf(entry)) end
            end
            """
        );
        Await("hud_panel");
        _battle = BattleField.Instance?.baseBattle ?? throw new InvalidOperationException("No battle has started.");
        _crowd = new Crowd(_battle, unitsPerLane);
    }

    public Window Window { get; }

    public int Errors { get; private set; }

    public bool IsFighting => !_battle.IsPrepareTime() && !_battle.BattleEnd;

    /// <summary>Turns to the middle of the centre lane, where the armies meet and the other two lanes reach into view.</summary>
    public static void LookAtTheFight() => Lua("require('GameLogic/FightLogic/BattleCamera').show(0, 1)");

    /// <summary>Plays and shows 1/30 s, however long that takes. True if the simulation stepped in it.</summary>
    public bool Frame()
    {
        var before = _battle.FrameCount;
        Window.Step(HeadlessWorld.FrameLength);
        if (_battle.FrameCount == before)
            return false;

        _crowd.TopUp();
        return true;
    }

    public void Dispose()
    {
        World.Shutdown();
        Window.Dispose();
        Debuger.ConsoleSink = _console;
    }

    private static void Lua(string chunk) => LuaHostManager.Instance.GetLuaEnv()?.DoString(chunk, "bench");

    private void Await(string name)
    {
        for (int frame = 0; SceneObject.Find(name) is null; frame++)
        {
            if (Errors > 0 || frame == MostFramesToLoad)
                throw new InvalidOperationException($"The game never showed \"{name}\".");
            Window.Step(HeadlessWorld.FrameLength);
        }
    }

    private void Hear(Base.LogFlag level, string line)
    {
        if (level != Base.LogFlag.LogError)
            return;
        Errors++;
        _console(level, line);
    }
}
