-- The main script. The client runs it when the launcher is done, and calls these globals.

-- Once, right after this file has run.
function Init()
    local rendering = Client.Engine.RenderManagement.Instance
    rendering:SetQuality(rendering:GetQuality())
end

-- Once, a frame after Init. The launch screen goes in the next frame.
function Start() end

-- Every frame after Start. The client fetches it once: assigning it later has no effect.
function Update(deltaTime, unscaledDeltaTime) end

function OnApplicationFocus(focused) end

-- Once, at shutdown.
function Destroy() end
