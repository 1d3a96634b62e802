-- The developer's keys, and the globals through which the client's tools reach the scripts. See docs/tools.md.

local Assets = require("Framework/Assets")
local Editor = require("Tools/Editor")
local Network = require("Network")
local Panel = require("Framework/Panel")
local Sandbox = require("Tools/Sandbox")
local Widget = require("Framework/Widget")

local Input, Key, Reporter = Client.Input, Client.Key, Client.Engine.Reporter

local Tools = {}

LogicDef = { BattleLogic = Editor, FightMainLogic = Sandbox }
Director = {}

function Director:GetLogic(logic)
    return logic
end

UIPanelDef = { Options = "Screens/Options" }
UIManager = {}

function UIManager:OpenUI(module)
    require(module):open()
end

local commandLine, commandLineWanted

local function switchCommandLine()
    commandLineWanted = not commandLineWanted
    if not commandLine then
        commandLine = Assets.create("gm_panel")
        commandLine:KeepAcrossScenes()
    end
    commandLine:SetActive(commandLineWanted)
    commandLine:GetComponent("GMPanelUI").inputField:Focus()
end

Network:onReply(NetMsgDefine.gm, function(reply)
    print("GM: " .. tostring(reply.result))
    if commandLine then
        commandLine:GetComponent("GMPanelUI"):ShowReply(reply.result)
    end
end)

local function switchStatistics()
    Client.GameEngine.Instance.GMTools:SwitchGuiReporter()
end

local function switchGrid()
    local field = Client.BattleField.Instance
    local grid = field and field.SceneObject:GetComponent("BattleFieldMesh")
    if grid then
        grid:Destroy()
    elseif field then
        field.SceneObject:AddComponent(typeof(Client.BattleFieldMesh))
    end
end

local KEYS = { [Key.F1] = switchCommandLine, [Key.F2] = switchStatistics, [Key.F3] = switchGrid }

local dialogShown, menuShown, screenShown, lineShown

-- Where the line and its answer stand, by screen. In the menu: at the right under the pause button. In a battle and
-- the sandbox: at the left, under the goal, left of the banners of the round and of the camp's places, where the
-- cheat panel at the right leaves it room. In the editor, whose panels fill the screen below its header: in the
-- header's room right of the title. The answer wraps onto a second line rather than run over what lies beside it.
local LOOKS = {
    usual = {
        dock = Client.Dock.TopRight,
        line = { -16, -150, 620, 60 },
        title = 56,
        command = 444,
        send = 92,
        hint = 18,
        answer = { -16, -214, 620, 30 },
        size = 18,
    },
    battle = {
        dock = Client.Dock.TopLeft,
        line = { 16, -126, 270, 52 },
        title = 30,
        command = 160,
        send = 56,
        hint = 11,
        answer = { 16, -180, 268, 40 },
        size = 13,
        underGoal = true,
    },
    editor = {
        dock = Client.Dock.TopRight,
        line = { -160, -14, 296, 56 },
        title = 30,
        command = 180,
        send = 62,
        hint = 12,
        answer = { -160, -70, 296, 16 },
        size = 13,
    },
}

-- How far below the top of the screen the battle's goal ends, or nil outside a battle. It hangs from the top of the
-- battle's screen, whose units are the line's. The goal takes a second line where its words need one, as a stage that
-- counts the foes let through does.
local function goalBottom()
    local goal = Client.SceneObject.Find("hud_panel/goal")
    return goal and goal.Transform.AnchoredPosition.Y - goal.Transform.Rect.Height
end

-- The room kept between the goal and the line under it.
local GOAL_GAP = 4

local function placeCommandLine(look)
    local line, answer = Widget.of(commandLine):find("line"), Widget.of(commandLine):find("answer")
    line.transform.Dock, answer.transform.Dock = look.dock, look.dock
    -- The look's places are those under a goal of one line; a longer goal takes the line and its answer lower.
    local below = look.underGoal and goalBottom()
    local lower = below and math.min(0, below - GOAL_GAP - look.line[2]) or 0
    line:moveTo(look.line[1], look.line[2] + lower):resize(look.line[3], look.line[4])
    line:find("title"):resize(look.title, 36):get("Text").FontSize = look.title < 56 and 16 or 20
    line:find("command"):moveTo(look.title + 8, 0):resize(look.command, 36)
    line:find("command/hint"):get("Text").FontSize = look.hint
    line:find("command/text"):get("Text").FontSize = look.hint
    line:find("send"):resize(look.send, 38)
    answer:moveTo(look.answer[1], look.answer[2] + lower):resize(look.answer[3], look.answer[4])
    answer:get("Text").FontSize = look.size
end

-- The scene last loaded: the editor's has no panels of the game.
local sceneName
Client.Scene.SceneLoaded:Add(function(scene)
    sceneName = scene.Name
end)

local SCREENS = { menu_panel = "usual", hud_panel = "battle" }

-- A dialog, such as the pause or the settings, hides the GM line and the statistics until it closes, so that they are
-- not drawn over it. The statistics stand at the left, over the battle's camp, but for the menu, whose left holds its
-- entries.
local function keepClear()
    local dialog, first = Panel.isDialogOpen(), Panel.screen()
    local menu = first == "menu_panel"
    if dialog ~= dialogShown then
        dialogShown = dialog
        Reporter.Hidden = dialog
        if commandLine then
            commandLine:SetActive(commandLineWanted and not dialog)
        end
    end
    if menu ~= menuShown then
        menuShown, Reporter.AtRight = menu, menu
    end
    local screen = sceneName == "BattleEditor" and "editor" or SCREENS[first] or "usual"
    if commandLine and screen ~= screenShown then
        -- The line belongs to the screen on which it was opened, and closes with it.
        if screenShown and commandLineWanted then
            commandLineWanted = false
            commandLine:SetActive(false)
        end
        screenShown = screen
        placeCommandLine(LOOKS[screen])
    end
    -- Placed again as it comes into view, since what it stands under may have grown, as after a change of language.
    local shown = commandLineWanted and not dialog
    if commandLine and shown and not lineShown then
        placeCommandLine(LOOKS[screenShown])
    end
    lineShown = shown
end

-- A file chooser that is open keeps the keys, as a dialog of the system's would.
function Tools.update()
    for key, action in pairs(KEYS) do
        if Input.KeyWentDown(key) and not (dialogShown and key == Key.F1) and not Client.FileControllor.IsChoosing then
            action()
        end
    end
    keepClear()
end

return Tools
