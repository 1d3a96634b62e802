-- Added to the launch script: plays the player during the launch. The steps come in an environment variable, so that one
-- package serves every test. They run up to their first wait before the launcher starts.

local player = setmetatable({}, { __index = _G })

function player.wait(frames)
    for _ = 1, frames or 1 do
        coroutine.yield()
    end
end

function player.find(path)
    return Client.GameLauncher.Instance.Transform:Find(path).SceneObject
end

-- Waits for the dialog, and prints its text on one line.
function player.readDialog()
    player.wait()
    while not player.find("dialog").ActiveSelf do
        player.wait()
    end
    print("DIALOG " .. player.find("dialog/nod_frame/txtContent"):GetComponent("Text").Content:gsub("%s+", " "))
end

local function middleOf(button)
    player.wait(2)
    local rect = player.find("dialog/btnList/" .. button).Transform
    return (rect:WorldCorner(0) + rect:WorldCorner(2)) / 2
end

function player.click(button)
    local middle = middleOf(button)
    Client.Input.Queue:MoveMouse(Client.Vector2(middle.X, middle.Y))
    Client.Input.Queue:SetButton(0, true)
    player.wait()
    Client.Input.Queue:SetButton(0, false)
    player.wait()
end

-- Has the display's own mouse press the button, in a run with a window. The test reads the line and moves the mouse.
function player.press(button)
    local middle = middleOf(button)
    print(("@click %.0f %.0f"):format(middle.X, Client.Screen.Height - middle.Y))
    while not Client.Input.ButtonWentDown(Client.MouseButton.Left) do
        player.wait()
    end
    player.wait()
end

local steps = coroutine.create(assert(load(os.getenv("LAUNCH_STEPS"), "steps", "t", player)))

local function resume()
    if coroutine.status(steps) == "suspended" then
        local ok, problem = coroutine.resume(steps)
        if not ok then
            print(debug.traceback(steps, problem))
            Client.App.Quit(1)
        end
    end
end

resume()
Client.Updater.Instance:AddUpdate(resume)
