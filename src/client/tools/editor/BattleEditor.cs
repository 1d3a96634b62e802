using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The way from the game into the battle editor.</summary>
public sealed class BattleEditor : Component
{
    private const string SceneName = "BattleEditor";
    private const string InterfaceRoot = "UIRoot";

    /// <summary>Switches the game's interface off. The script that leaves the editor must switch it on again.</summary>
    public void BuildingEditor()
    {
        if (SceneObject.Find(InterfaceRoot) is not { } root)
        {
            EngineLog.Error($"The battle editor was not opened: there is no active \"{InterfaceRoot}\".");
            return;
        }

        root.SetActive(false);
        LuaTools.LoadSceneAsync(SceneName, onSceneLoaded: null);
    }
}
