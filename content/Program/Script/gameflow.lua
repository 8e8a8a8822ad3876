-- The sample game's flow: sign in through the SDK, connect and log in to the game server, enter the level the
-- server names (or, after a while without a server, enter it offline), stand the avatar and a target dummy in
-- it, play the intro cutscene once, cast the skill on 1 and play the cutscene again on C. Every step is logged
-- as "main.lua step: ..." and shown on the status line. Settings: Data/xml/gameflow.xml.
local ULogger = CS.Vantor.ULogger
local UTimer = CS.Vantor.UTimer
local UXMLParser = CS.Vantor.UXMLParser
local UKeyboard = CS.Vantor.UKeyboard
local KeyCode = CS.Vantor.Engine.Input.KeyCode
local ULevel = CS.Vantor.ULevel
local Cutscenes = CS.Vantor.Cutscene.CutsceneManager
local World = CS.Vantor.Engine.Scene.World
local UIManager = CS.Vantor.UI.UILuaBehaviour.UIManager
local UGameLayers = CS.Vantor.UGameLayers
local V = CS.System.Numerics.Vector3

local SignIn = require("Script.signin")
local GameConnection = require("Script.gameconnection")
local SampleLevel = require("Script.samplelevel")

local M = {
    level = "test",
    offlineAfterMs = 5000,
    intro = "intro",
    skill = "attack01",
    -- set by main.lua: shows a step on the status line, a notice on the message line, and hears of each level loaded
    onStep = nil,
    onNotice = nil,
    onLevel = nil,
    scene = nil,        -- the scene loaded, once loaded
    offline = false,
    inCutscene = false,
    casts = 0,
    hits = 0,
}

local kDummyModel = "models/humanoid.glb"
-- the dummy stands this far from the avatar: ahead and to the right of the camera's look
local kDummyOffset = V(4, 0, 1)

-- the impact the sample skills show where a flight ends (effects/skill_hit.vobj)
local kHitEffect = "SkillHit"
-- the bolt that flies to it (effects/skill_bolt.vobj)
local kFlyEffect = "SkillBolt"
local kHitReach = 1.5
local kHitWait = 5
-- units a second of the flight to the dummy
local kFlySpeed = 6

local joined = false
local pendingHit = nil
local flying = false
local entering = false
local offlineTimer = nil
local dummy = nil
local introPlayed = false

local function Step(text)
    ULogger.Info("main.lua step: {0}", text)
    if M.onStep ~= nil then
        M.onStep(text)
    end
end

local function Notice(text)
    ULogger.Info("main.lua {0}", text)
    if M.onNotice ~= nil then
        M.onNotice(text)
    end
end

local function Setting(xml, name, default)
    local value = xml ~= nil and xml:Attribute(name) or nil
    if value == nil then
        return default
    end
    return value
end

local function Fields(text)
    local f = {}
    for field in string.gmatch(text, "([^\1]*)") do
        f[#f + 1] = field
    end
    return f
end

-- a plain scene name only: the server's text never reaches a path unchecked
local function SceneName(name)
    if type(name) ~= "string" or not string.match(name, "^[%w_]+$") then
        return nil
    end
    return name
end

local function SpawnDummy(avatar)
    local p = avatar.LocalTrans
    local x, z = p.X + kDummyOffset.X, p.Z + kDummyOffset.Z
    local y = ULevel.Instance:GetHeight(x, z, 1)
    if y < -1e30 then
        y = p.Y
    end
    dummy = ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(2, 1), 3, CS.Vantor.EActorType.eAT_Movable)
    dummy.Layer = "Game_Monster"
    M.dummy = dummy
    dummy:LoadRes(kDummyModel, function(created)
        if not created then
            ULogger.Warn("main.lua the target dummy's model {0} did not load", kDummyModel)
            return
        end
        dummy.LocalTrans = V(x, y, z)
        -- it faces the avatar
        dummy:SetLocalEuler(V(0, math.deg(math.atan(-kDummyOffset.X, -kDummyOffset.Z)), 0))
        ULogger.Info("main.lua the target dummy stands at ({0}, {1}, {2})", string.format("%.2f", x), string.format("%.2f", y), string.format("%.2f", z))
    end)
end

-- the talk box opens on the cutscene's own interface layer: the layers up to it must exist
local function TalkLayer()
    local manager = UIManager.instance
    local count = UIManager.LayerList.Count
    if manager ~= nil and count <= Cutscenes.UITalkLayer then
        manager:CreateLayer(Cutscenes.UITalkLayer - count + 2)
    end
end

--- Plays a cutscene by name; false (logged) when it cannot start, and the game goes on.
function M.PlayCutscene(name)
    if M.inCutscene or SampleLevel.avatar == nil then
        return false
    end
    TalkLayer()
    Cutscenes.AddActor(SampleLevel.avatar)
    -- the cutscene walks the avatar along its own path: the game takes it up again where it stood
    local before = SampleLevel.avatar.LocalTrans
    Cutscenes.AddCutsceneBeginCallBack(function()
        Step("cutscene begin " .. name)
    end)
    Cutscenes.AddCutsceneEndCallBack(function()
        M.inCutscene = false
        SampleLevel.paused = false
        -- the cutscene drew the avatar on the default layer: back on the player's
        local entity = SampleLevel.avatar ~= nil and SampleLevel.avatar.Entity or nil
        if entity ~= nil then
            entity.Layer = UGameLayers.Player
        end
        SampleLevel.PlaceAvatar(before)
        SampleLevel.FollowAvatar()
        Step("cutscene end " .. name)
    end)
    M.inCutscene = true
    SampleLevel.paused = true
    if not Cutscenes.LoadCutScene(name, false) then
        M.inCutscene = false
        SampleLevel.paused = false
        Cutscenes.AddCutsceneBeginCallBack(function() end)
        Cutscenes.AddCutsceneEndCallBack(function() end)
        ULogger.Warn("main.lua cutscene {0} did not start; the game goes on", name)
        Notice("cutscene " .. name .. " is not available")
        return false
    end
    return true
end

--- Casts the skill at the dummy: the avatar's attack clip fires it, and the server hears of it.
function M.CastSkill()
    local avatar = SampleLevel.avatar
    if avatar == nil or dummy == nil or dummy.Entity == nil or M.inCutscene then
        return false
    end
    M.casts = M.casts + 1
    local cast = M.casts
    -- a line trail reports no hit through the callback: its impact showing at the dummy is the hit
    local info = CS.Vantor.UAttackEffectInfo(CS.Vantor.EAttackEffectType.eAET_Object, "skill" .. cast, M.skill, nil, kFlySpeed, 0)
    info:AddObject(dummy.Entity)
    pendingHit = kHitWait
    flying = false
    -- the effects on an effect layer, which a black screen keeps drawn
    avatar:PlayAni(M.skill, 0.1, true, info, 0, true, UGameLayers.Effect1, 0)
    Step("skill cast " .. M.skill)
    GameConnection.Send("CastSkill", M.skill, "2")
    return true
end

local function OnLevelLoaded(name)
    M.scene = name
    Step("scene loaded " .. name)
    if M.onLevel ~= nil then
        -- the level goes on whatever the listener does
        local ok, err = pcall(M.onLevel, name)
        if not ok then
            ULogger.Warn("main.lua the level's listener failed: {0}", tostring(err))
        end
    end
end

local function OnAvatarReady(avatar)
    SpawnDummy(avatar)
    if not introPlayed and M.intro ~= "" then
        introPlayed = true
        M.PlayCutscene(M.intro)
    end
end

local function EnterLevel(name, place)
    if M.scene ~= nil or entering then
        return
    end
    entering = true
    SampleLevel.Start(name, place, function(ok)
        entering = false
        if ok then
            OnLevelLoaded(name)
        end
    end, OnAvatarReady)
end

local function GoOffline()
    offlineTimer = nil
    if M.scene ~= nil or entering then
        return
    end
    M.offline = true
    Notice("no game server: entering " .. M.level .. " offline")
    Step("offline " .. M.level)
    EnterLevel(M.level, nil)
end

local function OnPacket(name, text)
    local f = Fields(text)
    if name == "Welcome" then
        Step("Welcome " .. GameConnection.Shown(f[3] or ""))
        -- the server learns where the player is on every login; the level loads once
        GameConnection.Send("EnterLevel", M.level)
    elseif name == "LevelReady" then
        local scene = SceneName(f[3])
        if scene == nil then
            ULogger.Warn("main.lua LevelReady names no scene that can be loaded")
            return
        end
        if M.scene ~= nil or entering then
            ULogger.Info("main.lua level rejoined {0}", scene)
            return
        end
        if offlineTimer ~= nil then
            UTimer.DelTimer(offlineTimer)
            offlineTimer = nil
        end
        Step("LevelReady " .. GameConnection.Shown(scene))
        local x, y, z = tonumber(f[4]), tonumber(f[5]), tonumber(f[6])
        local place = nil
        if x ~= nil and z ~= nil and x == x and z == z and math.abs(x) < 1e6 and math.abs(z) < 1e6 then
            place = V(x, y or 0, z)
        end
        EnterLevel(scene, place)
    elseif name == "SkillCast" then
        Step("SkillCast " .. GameConnection.Shown(f[3] or ""))
    end
end

local function Join()
    if joined then
        return
    end
    joined = true
    GameConnection.onOpen = function(address)
        Step("open " .. address)
    end
    GameConnection.AddListener(OnPacket)
    GameConnection.Start()
    offlineTimer = UTimer.AddTimer(M.offlineAfterMs, 0, GoOffline)
end

--- Starts the flow with the sign-in; the Main panel's Join calls it, or OnStart when there is none.
function M.Join()
    -- a second Join (the panel's button again) changes nothing
    if M.joining then
        ULogger.Info("main.lua already signed in or signing in")
        return
    end
    M.joining = true
    SignIn.Start(function(account, code)
        if account == nil then
            Notice("the SDK sign-in failed (code " .. tostring(code) .. "); playing as a guest")
            Step("SDK login failed")
        else
            Step("SDK login " .. account)
        end
        Join()
    end)
end

--- Reads the settings; call once from OnStart.
function M.Init()
    local xml = UXMLParser.Load("Data/xml/gameflow.xml")
    M.level = SceneName(Setting(xml, "level", M.level)) or M.level
    M.offlineAfterMs = math.tointeger(tonumber(Setting(xml, "offlineAfterMs", M.offlineAfterMs))) or M.offlineAfterMs
    M.intro = Setting(xml, "intro", M.intro)
    M.skill = Setting(xml, "skill", M.skill)
end

--- Loads another scene in place of the current one (the soak run changes scenes with it).
function M.ChangeScene(name)
    name = SceneName(name)
    if name == nil or entering or M.inCutscene then
        return false
    end
    if dummy ~= nil then
        dummy:Destroy()
        dummy = nil
        M.dummy = nil
    end
    M.scene = nil
    M.level = name
    EnterLevel(name, nil)
    return true
end

local function WatchHit(dt)
    if pendingHit == nil then
        return
    end
    pendingHit = pendingHit - dt
    if not flying and World.Current:Find(kFlyEffect) ~= nil then
        flying = true
        ULogger.Info("main.lua the skill's bolt flies to the dummy")
    end
    local hit = World.Current:Find(kHitEffect)
    if hit ~= nil and dummy ~= nil and dummy.Entity ~= nil then
        local a, b = hit.Transform.Position, dummy.LocalTrans
        local dx, dz = a.X - b.X, a.Z - b.Z
        if dx * dx + dz * dz <= kHitReach * kHitReach then
            pendingHit = nil
            M.hits = M.hits + 1
            Step("skill hit " .. M.skill .. " on the dummy")
            return
        end
    end
    if pendingHit <= 0 then
        pendingHit = nil
        ULogger.Warn("main.lua the skill {0} did not reach the dummy", M.skill)
    end
end

--- Once per frame from main.lua: the skill and cutscene keys, and the watch for the skill's impact.
function M.Update(dt)
    if M.scene == nil then
        return
    end
    WatchHit(dt)
    if UKeyboard.IsKeyDown(KeyCode.Alpha1) then
        M.CastSkill()
    elseif UKeyboard.IsKeyDown(KeyCode.C) and M.intro ~= "" then
        M.PlayCutscene(M.intro)
    end
end

return M
