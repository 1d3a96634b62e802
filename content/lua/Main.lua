-- The main script. The client runs it when the launcher is done, and calls these globals. See docs/game.md.

local Flow = require("Flow")
local Session = require("Online/Session")
local Options = require("Screens/Options")
local Panel = require("Framework/Panel")
local Texts = require("Framework/Texts")
local Tools = require("Tools/Tools")

GetString = Texts.get

-- Once, right after this file has run.
function Init()
    Options.applyQuality()
    Panel.root.SceneObject:KeepAcrossScenes()
end

-- Once, a frame after Init. The launch screen goes in the next frame.
function Start()
    Flow.toMenu()
end

-- Every frame after Start. The client fetches it once: assigning it later has no effect.
function Update(_, unscaledDeltaTime)
    Flow.update(unscaledDeltaTime)
    Session.update(unscaledDeltaTime)
    Panel.updateAll(unscaledDeltaTime)
    Tools.update()
end
