-- Steps that photograph every state of the launch screen. They expect `language` and `prefix`.

local Command = Client.Engine.GameCommand

local function send(command, ...)
    local args = Client.Engine.QuickVarList.Get()
    for _, value in ipairs({ ... }) do
        if type(value) == "function" then
            args:AddObject(value)
        else
            args:Add(value)
        end
    end
    Client.Engine.CommandCenter.Instance:DispatchCommand(command, args)
end

local function shoot(name)
    wait()
    Client.Graphics.SaveScreenshot(prefix .. name .. ".png")
    wait(2)
end

local function nothing() end

local device = Client.SimulatedDevice()
Client.App.Device = device
Client.Game.Launcher.VerDataManager.Instance:SetLanguageType(language)
LuaLaunch.InitTree = nothing
wait(3)

Client.Game.Launcher.GameConfig.SendExamineState(false)
send(Command.UpdateLaunchDes, "uncompress")
Client.GameLauncher.Instance.panel:UncompressHandle(0.42)
shoot("unpacking")
send(Command.LauncherProgress, 0.64, 9, 48, 31, 25000000, 16000000, 870000)
shoot("downloading")

device.Reachability = Client.Reachability.None
send(Command.LauncherShowUIRotate)
shoot("reconnecting")

local news = language == 2 and "A new version of Lanes is out." or "新版本已经推出。"
local boxes = {
    { "mobile-data", 0, nothing, 25000000 },
    { "no-network", 1, nothing },
    { "download-failed", 2, nothing },
    { "package-required", 3, nothing, news },
    { "package-suggested", 4, nothing, nothing, news },
    { "package-changed", 5, nothing },
    { "unpack-failed", 6, nothing },
    { "unwritable", 6, nothing, "/home/player/.local/share/Lanes", "Read-only file system" },
}
for _, box in ipairs(boxes) do
    send(Command.LauncherShowMsgBox, table.unpack(box, 2))
    shoot(box[1])
end

device.Reachability = Client.Reachability.LocalNetwork
Client.Preferences.SetInt("DownFaileCount", 4)
send(Command.LauncherShowMsgBox, 2, nothing)
shoot("given-up")

-- A failed start's box comes last: nothing covers it once it is up.
send(Command.LauncherShowMsgBox, 7, false, "start_fail_insecure", "http://example.org/")
shoot("start-failed")
local halfway = "The update stopped half in place at LuaCode/Main.byte: Read-only file system"
send(Command.LauncherShowMsgBox, 7, nothing, "start_fail_commit", halfway)
shoot("update-stopped")
Client.App.Quit()
