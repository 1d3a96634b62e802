-- The ways into and out of the battle editor and its model preview. The screens themselves are the client's.

local Battles = require("GameLogic/Battles")
local Flow = require("Flow")
local Panel = require("Framework/Panel")

local SANDBOX = Battles.setup({ title = "sandbox", battleID = 10, mode = Client.eBatteModeType.Editor, sandbox = true })

local Editor = {}

function Editor.open()
    if Flow.leave() then
        Client.SceneObject("Door"):AddComponent(typeof(Client.BattleEditor)):BuildingEditor()
    end
end

-- The editor has switched the game's interface off.
local function backToGame(travel, setup)
    Panel.root.SceneObject:SetActive(true)
    travel(setup)
end

-- The editor's start button calls it.
function Editor:EnterBattle()
    backToGame(Flow.toBattle, SANDBOX)
end

local function bind(path, action, argument)
    Client.SceneObject.Find(path):GetComponent("Button").Clicked:AddListener(function()
        action(argument)
    end)
end

local onLoaded = {}

function onLoaded.BattleEditor()
    bind("Editor/page/back", backToGame, Flow.toMenu)
    bind("Editor/page/models", Client.Engine.LuaTools.LoadSceneAsync, "ModelPreview")
end

function onLoaded.ModelPreview()
    bind("Preview/back", Client.Engine.LuaTools.LoadSceneAsync, "BattleEditor")
end

-- The cheat panel outlasts scenes, so that it is still there when the battle is played again.
function onLoaded.Menu()
    local cheats = Client.SceneObject.Find("cheat_panel")
    if cheats then
        cheats:Destroy()
    end
end

Client.Scene.SceneLoaded:Add(function(scene)
    if onLoaded[scene.Name] then
        onLoaded[scene.Name]()
    end
end)

return Editor
