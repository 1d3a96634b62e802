-- The developer's keys, and the globals through which the client's tools reach the scripts. See docs/tools.md.

local Assets = require("Framework/Assets")
local Editor = require("Tools/Editor")
local Network = require("Network")
local Panel = require("Framework/Panel")
local Sandbox = require("Tools/Sandbox")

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

local dialogShown, menuShown

-- A dialog, such as the pause or the settings, hides the GM line and the statistics until it closes, so that they are
-- not drawn over it. The statistics stand at the left, over the battle's camp, but for the menu, whose left holds its
-- entries.
local function keepClear()
    local dialog, menu = Panel.isDialogOpen(), Client.SceneObject.Find("menu_panel") ~= nil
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
