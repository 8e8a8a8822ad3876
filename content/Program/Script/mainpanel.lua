-- The sample game's main panel on interface layer 1: a login box (a name of up to 12 letters and digits and a
-- "Join" button), a chat of rich text with links in a scroll view, a recycling list of 200 items, a radar and a
-- minimap of the level the game is in, whose marker shows the player (a circle on the court's map before).
local ULogger = CS.Vantor.ULogger
local UIManager = CS.Vantor.UI.UILuaBehaviour.UIManager
local AniPosMove = CS.Vantor.UI.AniPosMove
local Vector2 = CS.System.Numerics.Vector2
local Vector3 = CS.System.Numerics.Vector3

local MainPanel = {}

MainPanel.kLayer = 1
MainPanel.kItems = 200
MainPanel.kNameLimit = 12
-- the marker's circle on the court, in world units, and its turn per second
MainPanel.kCentre = { x = -10, z = -10 }
MainPanel.kRadius = 6
MainPanel.kTurnSpeed = 1.5

MainPanel.panel = nil
-- set by the game: called with the name after "Join" wrote its chat lines
MainPanel.onJoin = nil
-- set by the game: the world point the map's marker shows (nil: the marker circles)
MainPanel.follow = nil
MainPanel.lines = {}
MainPanel.bound = {}
local widgets = {}
local angle = 0
local shownRange = nil

local kWelcome = {
    "<$color=#FFCC33$>Guide<$/color$>: welcome to the <$size=24$>court<$/size$>!",
    "<$color=#66CCFF$>Mira<$/color$>: found a crate <$img=ui/atlas/icon.png/$> by the wall",
    "<$color=#99FF99$>System<$/color$>: read the <$link=7$>rules<$/link$> before you play",
}

-- the chat's text: every line, joined
local function ShowChat()
    if widgets.chat ~= nil then
        widgets.chat:SetText(table.concat(MainPanel.lines, "\n"))
    end
end

function MainPanel.Append(line)
    table.insert(MainPanel.lines, line)
    ShowChat()
    ULogger.Info("main.lua chat: {0}", line)
end

-- a name may hold letters and digits only, at most kNameLimit of them
local function ValidateName(text, index, ch)
    local c = utf8.char(ch)
    if #text >= MainPanel.kNameLimit or not c:match("^[%w]$") then
        return ""
    end
    return c
end

local function OnJoin()
    local name = widgets.name:GetText()
    if name == "" then
        name = "guest"
    end
    MainPanel.Append(name .. " joined")
    MainPanel.Append("<$color=#99FF99$>System<$/color$>: <$link=1$>say hello<$/link$> to " .. name)
    if MainPanel.onJoin ~= nil then
        MainPanel.onJoin(name)
    end
end

local function OnLink(id)
    MainPanel.Append("link " .. id)
end

local function OnBindItem(i, cell)
    local n = math.floor(i + 0.5)
    MainPanel.bound[n] = true
    cell:GetBehbyGuid("label"):SetText(string.format("Item %d", n + 1))
end

-- the lowest and highest item shown, logged when they change
local function ReportList()
    -- most frames bind nothing: no fresh table for them
    if next(MainPanel.bound) == nil then
        return
    end
    local lo, hi = nil, nil
    for n in pairs(MainPanel.bound) do
        if lo == nil or n < lo then lo = n end
        if hi == nil or n > hi then hi = n end
    end
    MainPanel.bound = {}
    local range = (lo + 1) .. "-" .. (hi + 1)
    if range ~= shownRange then
        shownRange = range
        ULogger.Info("main.lua list binds items {0}", range)
    end
end

local function MoveMarker(dt)
    if widgets.marker == nil then
        return
    end
    -- the player once the game names it, a circle before
    local p = MainPanel.follow ~= nil and MainPanel.follow() or nil
    if p == nil then
        angle = angle + MainPanel.kTurnSpeed * dt
        p = Vector3(MainPanel.kCentre.x + MainPanel.kRadius * math.cos(angle), 0,
            MainPanel.kCentre.z + MainPanel.kRadius * math.sin(angle))
    end
    widgets.marker:GetSelfBeh():SetAnchoredPosition(widgets.minimap:TransformPoint(p))
end

--- Shows the map of the level the game entered ("ui/map/" + scene + "_map.png", its tiles from the scene's
--- minimap configuration).
function MainPanel.ShowLevel(scene)
    if MainPanel.panel == nil or widgets.minimap == nil then
        return
    end
    widgets.minimap:LoadMap("ui/map/" .. scene .. "_map.png", scene, 1, 1, 2, 2, 1, 0, 0, false)
    ULogger.Info("main.lua the minimap shows {0}", scene)
end

local Wire

-- Opens the panel on layer 1 and wires its widgets; false (and no panel kept) when it cannot be opened.
function MainPanel.Open()
    local ok, opened = pcall(Wire)
    if ok and opened then
        return true
    end
    if not ok then
        ULogger.Warn("main.lua the main panel could not be wired: {0}", tostring(opened))
    end
    MainPanel.panel = nil
    widgets = {}
    return false
end

Wire = function()
    local manager = UIManager.instance
    if manager == nil then
        ULogger.Warn("main.lua no interface manager for the main panel")
        return false
    end
    -- layers 0 to 10: the cutscene talk box opens on layer 10
    local count = UIManager.LayerList.Count
    if count < 11 then
        manager:CreateLayer(11 - count + 1)
    end
    local panel = manager:OpenUI("Main", MainPanel.kLayer, true, true)
    if panel == nil then
        ULogger.Warn("main.lua the main panel did not open")
        return false
    end
    MainPanel.panel = panel
    for _, id in ipairs({ "name", "join", "chat_view", "chat", "list_view", "list", "minimap", "radar" }) do
        widgets[id] = panel:GetBehbyGuid(id)
    end
    widgets.name:AddOnValidateInputEvent(ValidateName)
    widgets.join:AddClick(OnJoin)
    widgets.chat:AddHrefClick(OnLink)
    MainPanel.lines = {}
    for _, line in ipairs(kWelcome) do
        table.insert(MainPanel.lines, line)
    end
    ShowChat()
    widgets.list:AddUpdateItemEvent(OnBindItem)
    widgets.list:SetContentMode(true)
    widgets.list:AddLoopItem("MainCell", MainPanel.kItems, 0)
    widgets.minimap:LoadMap("ui/map/court_map.png", "court", 1, 1, 2, 2, 1, 0, 0, false)
    widgets.marker = widgets.minimap:AddItem("MainMarker", true, true)
    for i, w in ipairs({ 1, 0.7, 0.85, 0.5, 0.9 }) do
        widgets.radar:SetRadarWeight(i - 1, w)
    end
    MoveMarker(0)
    -- slides in from the left
    local slide = AniPosMove()
    slide.startTime = 0
    slide.endTime = 0.4
    slide.startPos = Vector2(-320, 0)
    slide.endPos = Vector2(0, 0)
    panel:PlayAni(slide, function() ULogger.Info("main.lua main panel in place") end)
    ULogger.Info("main.lua main panel open")
    return true
end

function MainPanel.Update(dt)
    if MainPanel.panel == nil then
        return
    end
    MoveMarker(dt)
    ReportList()
end

function MainPanel.Close()
    if MainPanel.panel ~= nil then
        MainPanel.panel:ClosePanel()
        MainPanel.panel = nil
    end
    widgets = {}
end

return MainPanel
