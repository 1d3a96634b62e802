-- The launch script: builds the launcher's graph of steps. See docs/updates.md.

local Launcher = Client.Game.Launcher

LuaLaunch = {}

-- By itself the client starts every Chinese device in traditional characters.
local function readsSimplifiedChinese(culture)
    if culture:find("^zh%-Hant") or culture:find("^zh%-TW") or culture:find("^zh%-HK") or culture:find("^zh%-MO") then
        return false
    end
    return culture == "zh" or culture:find("^zh%-") ~= nil
end

if not Client.Preferences.Has("LocalLANGUANGE") and readsSimplifiedChinese(Client.App.Device.Language.Name) then
    Launcher.VerDataManager.Instance:SetLanguageType(Client.LanguageType.SimplifiedChinese)
end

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
