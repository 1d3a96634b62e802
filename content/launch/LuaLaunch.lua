-- The launch script: builds the launcher's graph of steps. See docs/updates.md.

local Launcher = Client.Game.Launcher

LuaLaunch = {}

function LuaLaunch.InitTree()
    local manager = Launcher.LauncherNodeManager.Instance
    local steps = {
        Launcher.Splash(),
        Launcher.GameConfig(),
        require("VersionStep"),
        Launcher.ReplacePackage(),
        Launcher.Uncompress(),
        Launcher.DownHotfix(),
        Launcher.LoadDownSuccessFile(),
        Launcher.ContrastHotfix(),
        Launcher.DownDiffFile(),
        Launcher.EnterGame(),
    }

    manager:AddListNode(nil) -- Slot 0 is the start, and holds no step.
    for _, step in ipairs(steps) do
        manager:AddListNode(step)
    end
    manager:InitNodeTree()
    manager:NextNode(0)
end
