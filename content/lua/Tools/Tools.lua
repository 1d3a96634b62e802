-- The developer's keys, and the globals through which the client's tools reach the scripts. See docs/tools.md.

local Assets = require("Framework/Assets")
local Editor = require("Tools/Editor")
local Menu = require("Screens/Menu")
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

local dialogShown, menuShown, editorShown

-- What is up is told by the panels and the scenes as they come, never looked for in the scene in a frame.
local editorLoaded = false
Client.Scene.SceneLoaded:Add(function()
    editorLoaded = Client.Scene.Active.Name == "BattleEditor"
end)

-- Where the line and its answer stand: at the right under the pause button, but for the editor, whose panels fill the
-- screen below its header, where they take the header's room right of the title.
local LOOKS = {
    usual = { line = { -16, -150, 620, 60 }, command = 444, answer = { -16, -214, 620, 30 }, size = 18 },
    editor = { line = { -160, -14, 296, 56 }, command = 122, answer = { -160, -70, 296, 16 }, size = 13 },
}

local function placeCommandLine(look)
    local line, answer = Widget.of(commandLine):find("line"), Widget.of(commandLine):find("answer")
    line:moveTo(look.line[1], look.line[2]):resize(look.line[3], look.line[4])
    line:find("command"):resize(look.command, 36)
    answer:moveTo(look.answer[1], look.answer[2]):resize(look.answer[3], look.answer[4])
    answer:get("Text").FontSize = look.size
end

-- A dialog, such as the pause or the settings, hides the GM line and the statistics until it closes, so that they are
-- not drawn over it. The statistics stand at the left, over the battle's camp, but for the menu, whose left holds its
-- entries.
local function keepClear()
    local dialog, menu = Panel.isDialogOpen(), Menu.view ~= nil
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
    local editor = commandLine ~= nil and editorLoaded
    if commandLine and editor ~= editorShown then
        editorShown = editor
        placeCommandLine(editor and LOOKS.editor or LOOKS.usual)
    end
end

function Tools.update()
    for key, action in pairs(KEYS) do
        if Input.KeyWentDown(key) and not (dialogShown and key == Key.F1) then
            action()
        end
    end
    keepClear()
end

return Tools
