-- The sample game's main script. It runs in its own environment table: names it does not define come from
-- the globals, and `self` is the main component.
local ULogger = CS.Vantor.ULogger
local UTimer = CS.Vantor.UTimer
local UXMLParser = CS.Vantor.UXMLParser

local SceneObject = CS.Vantor.Engine.Scene.SceneObject
local Text = CS.Vantor.Engine.UI.Text
local UIManager = CS.Vantor.UI.UILuaBehaviour.UIManager
local Color = CS.Vantor.Engine.Core.Color

local GameConnection = require("Script.gameconnection")
local SampleLevel = require("Script.samplelevel")
local GameFlow = require("Script.gameflow")
local DevKeys = require("Script.devkeys")
local MainPanel = require("Script.mainpanel")

local GameHost = CS.Vantor.Engine.Hosting.GameHost

local frames = 0
local ticks = 0
local status = nil
local message = nil
local netStatus = nil
local netShown = nil
local lastStep = ""
local shownStep = ""

-- A line of text on the first interface layer, so a running game shows that its script is alive.
local function AddLabel(name, value, size, y)
    local layer = UIManager.LayerList[0]
    local obj = SceneObject(name)
    obj:SetParent(layer, false)
    local label = obj:AddComponent(typeof(Text))
    label.Value = value
    label.FontSize = size
    label.Alignment = CS.Vantor.Engine.UI.TextAnchor.MiddleCenter
    -- taps on the level go through the lines
    label.RaycastTarget = false
    local rect = CS.Vantor.Engine.UI.RectTransform.Of(obj)
    rect.SizeDelta = CS.System.Numerics.Vector2(1000, size * 2)
    rect.AnchoredPosition = CS.System.Numerics.Vector2(0, y)
    return label
end

function OnStart(platform)
    ULogger.Info("main.lua OnStart platform={0}", platform)
    -- the developer log window: F1 shows it and F12 the frame-rate overlay while the settings enable them
    CS.Vantor.UDebugManager.EnableLogUI(true)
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
    local ok, err = pcall(function()
        -- the lines sit along the top and the bottom, leaving the middle to the level
        AddLabel("Title", "Vantor sample game", 48, 310)
        status = AddLabel("Status", "", 24, 265)
        message = AddLabel("Message", "", 28, -290)
        message.Color = Color(1, 0.9, 0.3, 1)
        netStatus = AddLabel("NetStatus", "", 24, 235)
    end)
    if not ok then
        ULogger.Warn("main.lua could not show its labels: {0}", tostring(err))
    end
    local function Show(text)
        if message ~= nil then
            message.Value = text
        end
    end
    local function OnStep(text)
        lastStep = text
    end
    SampleLevel.onMessage = Show
    GameFlow.onStep, GameFlow.onNotice = OnStep, Show
    DevKeys.onStep, DevKeys.onNotice = OnStep, Show
    GameFlow.Init()
    -- the main panel on layer 1: its Join starts the sign-in; without the panel the sign-in starts at once
    MainPanel.onJoin = function()
        GameFlow.Join()
    end
    -- its minimap: the level's map, the avatar's place
    GameFlow.onLevel = MainPanel.ShowLevel
    MainPanel.follow = function()
        return SampleLevel.avatar ~= nil and SampleLevel.avatar.LocalTrans or nil
    end
    if not MainPanel.Open() then
        ULogger.Warn("main.lua the main panel did not open; signing in at once")
        GameFlow.Join()
    else
        ULogger.Info("main.lua the main panel waits for Join")
    end
end

-- The connection line: green once connected, amber while connecting or reconnecting.
local function ShowConnection()
    local line = GameConnection.Status()
    if netStatus == nil or line == netShown then
        return
    end
    netShown = line
    netStatus.Value = line
    if GameConnection.state == "connected" then
        netStatus.Color = Color(0.3, 0.9, 0.4, 1)
    else
        netStatus.Color = Color(1, 0.7, 0.2, 1)
    end
    ULogger.Info("main.lua status: {0}", line)
end

function OnUpdate()
    frames = frames + 1
    GameConnection.Update()
    ShowConnection()
    local dt = GameHost.Current.Time.DeltaTime
    SampleLevel.Update(dt)
    GameFlow.Update(dt)
    DevKeys.Update()
    MainPanel.Update(dt)
    -- compared here, not with the label's text: reading that back crosses into the engine every frame
    if status ~= nil and shownStep ~= lastStep then
        shownStep = lastStep
        status.Value = lastStep
    end
    if frames == 1 then
        ULogger.Info("main.lua OnUpdate first frame")
    end
end

function OnCleanup()
    GameConnection.Stop()
    MainPanel.Close()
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
