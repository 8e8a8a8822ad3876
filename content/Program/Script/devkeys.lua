-- Developer keys beside the log router's own F1 (log window) and F12 (overlay): P writes a screenshot with the
-- interface into the persistent folder and shows its path. The log window's opening is a step of the run.
local ULogger = CS.Vantor.ULogger
local UKeyboard = CS.Vantor.UKeyboard
local KeyCode = CS.Vantor.Engine.Input.KeyCode
local UDebugManager = CS.Vantor.UDebugManager
local ScreenShot = CS.Vantor.ScreenShot
local USystemConfig = CS.Vantor.USystemConfig

local M = {
    -- set by main.lua: a step for the status line, a notice for the message line
    onStep = nil,
    onNotice = nil,
    shots = 0,
    lastShot = nil,
}

local windowOpen = false

local function Step(text)
    ULogger.Info("main.lua step: {0}", text)
    if M.onStep ~= nil then
        M.onStep(text)
    end
end

function M.Screenshot()
    M.shots = M.shots + 1
    local path = USystemConfig.Platform.PersistentDataFolder .. "/screenshot_" .. M.shots .. ".jpg"
    ScreenShot.CaptureScreen(path, function(written)
        M.lastShot = written
        ULogger.Info("main.lua screenshot written to {0}", written)
        if M.onNotice ~= nil then
            M.onNotice("screenshot: " .. written)
        end
    end, true)
end

--- Once per frame from main.lua.
function M.Update()
    if UKeyboard.IsKeyDown(KeyCode.P) then
        M.Screenshot()
    end
    local open = UDebugManager.DebugInfo
    if open ~= windowOpen then
        windowOpen = open
        Step(open and "log window open" or "log window closed")
    end
end

return M
