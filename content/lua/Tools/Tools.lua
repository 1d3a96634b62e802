-- The developer's keys, and the globals through which the client's tools reach the scripts. See docs/tools.md.

local Assets = require("Framework/Assets")
local Editor = require("Tools/Editor")
local Network = require("Network")
local Sandbox = require("Tools/Sandbox")

local Input, Key = Client.Input, Client.Key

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

local commandLine

local function switchCommandLine()
    if commandLine then
        commandLine:SetActive(not commandLine.ActiveSelf)
    else
        commandLine = Assets.create("gm_panel")
        commandLine:KeepAcrossScenes()
    end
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

function Tools.update()
    for key, action in pairs(KEYS) do
        if Input.KeyWentDown(key) then
            action()
        end
    end
end

return Tools
