-- The sample game's game-server connection: connect, log in once the server is ready, and reconnect on a
-- doubling back-off when the connection is closed or aborted (a silent or stalled server is an abort once its
-- time-outs run out). The address, the largest frame and the time-outs come from Data/xml/gameserver.xml.
local ULogger = CS.Vantor.ULogger
local UTimer = CS.Vantor.UTimer
local UXMLParser = CS.Vantor.UXMLParser
local NetMgr = CS.Vantor.NetMgr

local SEP = "\1"

local M = {
    state = "offline",   -- offline, connecting, connected, reconnecting, refused
    lastPacket = "",
    address = "",
    -- called with the address each time the connection opens
    onOpen = nil,
    -- a server's text shown on a label is cut to this many characters, with "…"
    kShownChars = 64,
}

local host, port, account = "127.0.0.1", 7000, "sample"
local retryFirst, retryMax = 500, 8000
local retry = retryFirst
local channel = nil
local listeners = {}

local function Setting(xml, name, default)
    local value = xml ~= nil and xml:Attribute(name) or nil
    if value == nil or value == "" then
        return default
    end
    return value
end

-- "1", the packet name, then its fields
local function PacketName(text)
    return string.match(text, "^1\1([^\1]+)")
end

--- A server's text as a label shows it: at most kShownChars characters, the rest cut with "…".
function M.Shown(text)
    text = tostring(text or "")
    local cut = utf8.offset(text, M.kShownChars + 1)
    if cut == nil or cut > #text then
        return text
    end
    return string.sub(text, 1, cut - 1) .. "…"
end

local function Connect()
    M.state = "connecting"
    channel:Connect(host, port)
end

local function Lost(how)
    if M.state == "reconnecting" then
        return
    end
    M.state = "reconnecting"
    ULogger.Info("main.lua game server {0}; reconnecting in {1} ms", how, retry)
    UTimer.AddTimer(retry, 0, function()
        Connect()
    end)
    retry = math.min(retry * 2, retryMax)
end

local function OnReady(kind, value)
    if kind == 1 and value ~= 1 then
        M.state = "refused"
        ULogger.Warn("main.lua the game server refused the challenge")
        return
    end
    M.state = "connected"
    retry = retryFirst
    channel:SendMessage(table.concat({ "1", "Login", account, "1" }, SEP))
end

local function OnMessage(text)
    local name = PacketName(text)
    if name == nil then
        ULogger.Warn("main.lua ignored a text of {0} characters from the game server that is not a packet", #text)
        return
    end
    M.lastPacket = M.Shown(name)
    if name == "Welcome" then
        ULogger.Info("main.lua logged in to {0}", M.address)
    end
    for _, listener in ipairs(listeners) do
        listener(name, text)
    end
end

--- Starts the connection; call once from OnStart.
function M.Start()
    local xml = UXMLParser.Load("Data/xml/gameserver.xml")
    host = Setting(xml, "host", host)
    port = math.tointeger(tonumber(Setting(xml, "port", port))) or port
    account = Setting(xml, "account", account)
    retryFirst = math.tointeger(tonumber(Setting(xml, "retryFirstMs", retryFirst))) or retryFirst
    retryMax = math.tointeger(tonumber(Setting(xml, "retryMaxMs", retryMax))) or retryMax
    retry = retryFirst
    M.address = host .. ":" .. port
    NetMgr.Init()
    local function Ms(name, default)
        return math.tointeger(tonumber(Setting(xml, name, default))) or default
    end
    NetMgr.SetMaxFrameSize(Ms("maxFrameBytes", 4194304))
    NetMgr.SetTimeouts(Ms("connectTimeoutMs", 10000), Ms("readTimeoutMs", 15000), Ms("idleTimeoutMs", 15000))
    channel = NetMgr.NewChannel()
    channel:SetOpenHandler(function()
        ULogger.Info("main.lua connected to {0}", M.address)
        if M.onOpen ~= nil then
            M.onOpen(M.address)
        end
    end)
    channel:SetReadyHandler(OnReady)
    channel:SetMessageHandler(OnMessage)
    channel:SetCloseHandler(function() Lost("closed the connection") end)
    channel:SetAbortHandler(function() Lost("is not reachable") end)
    Connect()
end

--- Pumps the received packets to the handlers; call once per frame from OnUpdate.
function M.Update()
    if channel ~= nil then
        NetMgr.Update()
    end
end

--- Sends a packet made of its name and fields (texts or numbers) once connected; false otherwise.
function M.Send(name, ...)
    if M.state ~= "connected" then
        return false
    end
    local fields = { "1", name }
    for _, v in ipairs({ ... }) do
        fields[#fields + 1] = tostring(v)
    end
    channel:SendMessage(table.concat(fields, SEP))
    return true
end

--- Adds a function called with (name, text) for every packet received; later steps of the game use it.
function M.AddListener(fn)
    listeners[#listeners + 1] = fn
end

--- The status line: the connection and the name of the last packet received.
function M.Status()
    local line = M.state .. " " .. M.address
    if M.lastPacket ~= "" then
        line = line .. ", last packet " .. M.lastPacket
    end
    return line
end

function M.Stop()
    if channel ~= nil then
        channel:Close()
    end
end

return M
