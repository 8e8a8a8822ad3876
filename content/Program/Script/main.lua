-- The sample game's main script. It runs in its own environment table: names it does not define come from
-- the globals, and `self` is the main component.
local ULogger = CS.Vantor.ULogger
local UTimer = CS.Vantor.UTimer
local UXMLParser = CS.Vantor.UXMLParser

local frames = 0
local ticks = 0

function OnStart(platform)
    ULogger.Info("main.lua OnStart platform={0}", platform)
    local items = UXMLParser.Load("Data/xml/items.xml")
    if items ~= nil and items.Children ~= nil then
        ULogger.Info("main.lua items table has {0} rows", items.Children.Count)
    else
        ULogger.Warn("main.lua items table missing")
    end
    UTimer.AddTimer(0, 1000, function()
        ticks = ticks + 1
        ULogger.Debug("main.lua timer tick {0}", ticks)
    end)
end

function OnUpdate()
    frames = frames + 1
    if frames == 1 then
        ULogger.Info("main.lua OnUpdate first frame")
    end
end

function OnCleanup()
    ULogger.Info("main.lua OnCleanup after {0} frames", frames)
end

function OnError(message)
    ULogger.Info("main.lua OnError {0}", message)
end

function OnPause()
    ULogger.Info("main.lua OnPause")
end

function OnResume()
    ULogger.Info("main.lua OnResume")
end
