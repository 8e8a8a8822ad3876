-- The sample level: the player's avatar dressed from parts in the scene the game entered (the hills of "test",
-- or the walking court), moved by the keyboard (W, A, S, D) or by tapping the ground at the ground's height,
-- Space attacks with a whoosh; the camera follows the avatar. In the court a 2D sprite actor stands beside it,
-- and walking into the trigger zone shows a line of text.
local ULogger = CS.Vantor.ULogger
local ULevel = CS.Vantor.ULevel
local UCamera = CS.Vantor.UCamera
local UMouse = CS.Vantor.UMouse
local UKeyboard = CS.Vantor.UKeyboard
local KeyCode = CS.Vantor.Engine.Input.KeyCode
local Camera = CS.Vantor.Engine.Rendering.Camera
local SceneObject = CS.Vantor.Engine.Scene.SceneObject
local World = CS.Vantor.Engine.Scene.World
local V = CS.System.Numerics.Vector3

local SampleLevel = {}

local kCourt = "court"
local kAvatarModel = "models/humanoid.glb"
-- part ids and their models, put on in one build
local kParts = { { 1, "models/body.gltf" }, { 2, "models/head.gltf" }, { 3, "models/weapon.gltf" } }
-- in the wall's gap, south of it
local kAvatarPlace = V(0, 0, -4)
local kSpeed = 3.5
local kSpriteBase = "models/actor2d_base.gltf"
local kSpritePart = "models/actor2d.gltf"
local kSpritePlace = V(-3, 0, -2.5)
local kTriggerZone = "TriggerZone"
-- the swing's whoosh, played on the avatar with the attack
local kAttackSound = "sound/attack_swing.ogg"

local avatar = nil
local sprite = nil
local motion = nil
local keyboard = nil
local keyDir = nil
local walkTarget = nil

-- the line of text the level shows (set by main.lua)
SampleLevel.onMessage = nil
-- while set (a cutscene runs) the keys and taps leave the avatar alone
SampleLevel.paused = false

local function Say(text)
    ULogger.Info("main.lua {0}", text)
    if SampleLevel.onMessage ~= nil then
        SampleLevel.onMessage(text)
    end
end

local function Where(p)
    return string.format("(%.2f, %.2f, %.2f)", p.X, p.Y, p.Z)
end

-- the camera looks at a "cameraPivot" under the actor's model: here a point on the avatar's chest
local function AddPivot(model)
    local pivot = SceneObject("cameraPivot")
    pivot:SetParent(model, false)
    pivot.Transform.LocalPosition = V(0, 1.35, 0)
end

-- the orbit 10 away, yaw 45 and pitch 30; zoom 1 to 30, 8 degrees per drag unit, pitch -15.5 to 89.5
function SampleLevel.FollowAvatar()
    local cam = UCamera.Instance
    if cam == nil then
        ULogger.Warn("main.lua no follow camera for the avatar")
        return
    end
    cam:SetTarget(avatar)
    cam:ChangeLockSightData(10, 1, 30, 8, -15.5, 89.5, 15, 0.08, 45, 30)
    -- on the hills, the wall between the avatar and the orbit pulls the camera in (the pillar, marked, fades
    -- instead); the court's camera keeps its whole orbit
    cam.EnableCollision = SampleLevel.scene ~= kCourt
end

--- Stands the avatar at a point of the ground (its height from the level).
function SampleLevel.PlaceAvatar(at)
    if avatar == nil or motion == nil then
        return
    end
    avatar.LocalTrans = motion:SetLocalTrans(at)
end

-- one step of the avatar at the ground's height (a free step only where the motion lets it go; a path's steps
-- lie on the mesh already); the trigger zones hear it
local function Step(to, free)
    local from = avatar.LocalTrans
    if free and not motion:CanMoveTo(to) then
        return false
    end
    to = motion:SetLocalTrans(to)
    avatar.LocalTrans = to
    ULevel.Instance.ActorMgr:ManualCheckTrigger(avatar, from, V(to.X - from.X, to.Y - from.Y, to.Z - from.Z))
    return true
end

local function StopWalking(what)
    walkTarget = nil
    motion:Stop()
    avatar:StopMove()
    avatar:PlayAni("idle", 0.1, true, nil, 0, true, -1, 0)
    ULogger.Info("main.lua the avatar {0} at {1}", what, Where(avatar.LocalTrans))
end

local function BindKeyboard()
    keyboard = CS.Vantor.UActorMoveByKeyboardController()
    keyboard.onStart = function()
        if walkTarget ~= nil then
            walkTarget = nil
            motion:Stop()
        end
        avatar:StartMove()
        avatar:PlayAni("run", 0.1, true, nil, 0, true, -1, 0)
    end
    keyboard.onMove = function(dir)
        -- the keys' x runs to the right of the screen, which is the camera's -x
        keyDir = avatar:CalcMoveDir(-dir.X, 0, dir.Z, false)
        avatar:Move(V(keyDir.X * kSpeed, 0, keyDir.Z * kSpeed), false)
    end
    keyboard.onStop = function()
        keyDir = nil
        StopWalking("stopped")
    end
end

-- a tap on the ground: the camera's ray meets the ground plane, and the avatar walks there along the mesh
local function OnTap(pos)
    local cam = Camera.Main
    if avatar == nil or motion == nil or cam == nil or keyDir ~= nil then
        return
    end
    local ray = cam:ScreenPointToRay(pos)
    if SampleLevel.paused or ray.Direction.Y > -1e-4 then
        return
    end
    -- the plane at the avatar's feet, then the ground's height there
    local base = avatar.LocalTrans.Y
    local t = (base - ray.Origin.Y) / ray.Direction.Y
    local gx, gz = ray.Origin.X + ray.Direction.X * t, ray.Origin.Z + ray.Direction.Z * t
    local gy = ULevel.Instance:GetHeight(gx, gz, 1)
    if gy < -1e30 then
        gy = base
    end
    local ground = V(gx, gy, gz)
    if not motion:CalculatePath(ground, nil) then
        ULogger.Info("main.lua no way to {0}", Where(ground))
        return
    end
    walkTarget = ground
    avatar:StartMove()
    avatar:PlayAni("run", 0.1, true, nil, 0, true, -1, 0)
    ULogger.Info("main.lua the avatar walks to {0}", Where(ground))
end

-- every entry into the zone shows the line; the zone forgets its callbacks once they ran
local function WatchTrigger()
    local zone = World.Current:Find(kTriggerZone)
    local host = zone and zone:GetComponent(typeof(CS.Vantor.UTriggerHost))
    if host == nil then
        ULogger.Warn("main.lua the court has no trigger zone")
        return
    end
    local function Listen()
        host.Trigger.OnEnter:Add(function()
            Say("you entered the trigger zone")
            Listen()
        end)
    end
    Listen()
end

local function SpawnAvatar(place, onReady)
    avatar = ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(1, 1), 1, CS.Vantor.EActorType.eAT_Avatar)
    avatar.IsPlayer = true
    avatar.IsMainPlayer = true
    -- a black-screen skill keeps the player's layer drawn
    avatar.Layer = "Game_Player"
    SampleLevel.avatar = avatar
    avatar:LoadRes(kAvatarModel, function(created)
        if not created then
            ULogger.Warn("main.lua the avatar's model {0} did not load", kAvatarModel)
            return
        end
        -- the bare base was built as it loaded; the parts go on in one build
        avatar.OnBuildAvatar = function(built)
            ULogger.Info("main.lua the avatar is dressed: {0}", tostring(built))
        end
        for _, part in ipairs(kParts) do
            avatar:AddPart(part[1], part[2], false)
        end
        avatar:BuildAvatar()
        avatar:EnableMotion(true)
        motion = avatar.Motion
        motion:OnInit(nil)
        avatar.LocalTrans = motion:SetLocalTrans(place)
        avatar.MoveSpeed = kSpeed
        AddPivot(avatar.Entity.GameEntity)
        SampleLevel.FollowAvatar()
        BindKeyboard()
        UMouse.RegisterOnTouchEvent(OnTap)
        ULogger.Info("main.lua the avatar stands at {0}", Where(avatar.LocalTrans))
        ULogger.Info("main.lua the camera follows the avatar")
        if onReady ~= nil then
            onReady(avatar)
        end
    end)
end

-- a 2D actor: the sprite skeleton dressed with the sample 2D actor, turned toward the camera's side of the court
local function SpawnSpriteActor()
    sprite = ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(3, 1), 2, CS.Vantor.EActorType.eAT_Avatar2D)
    SampleLevel.sprite = sprite
    sprite:LoadRes(kSpriteBase, function(created)
        if not created then
            ULogger.Warn("main.lua the sprite actor's skeleton {0} did not load", kSpriteBase)
            return
        end
        sprite.OnBuildAvatar = function(built)
            ULogger.Info("main.lua the sprite actor is dressed: {0}", tostring(built))
        end
        sprite:AddPart(1, kSpritePart, true)
        sprite.LocalTrans = kSpritePlace
        sprite:SetLocalEuler(V(0, 45, 0))
    end)
end

-- the actors of the scene before: gone with it
local function Clear()
    for _, actor in ipairs({ avatar, sprite }) do
        if actor ~= nil then
            actor:Destroy()
        end
    end
    avatar, sprite, motion, keyboard, keyDir, walkTarget = nil, nil, nil, nil, nil, nil
    SampleLevel.avatar, SampleLevel.sprite = nil, nil
end

--- Loads the scene (the court when none is named) and stands the avatar at `place` (the court's start when nil);
--- onLoaded(ok) once the scene is there, onReady(avatar) once the camera follows the avatar.
function SampleLevel.Start(scene, place, onLoaded, onReady)
    scene = scene or kCourt
    Clear()
    SampleLevel.scene = scene
    ULevel.Instance:LoadScene(scene, CS.Vantor.Data.USceneData.ELightTime.Default, function(ok, loaded)
        if not ok then
            ULogger.Warn("main.lua level {0} is not available", scene)
            if onLoaded ~= nil then
                onLoaded(false)
            end
            return
        end
        ULogger.Info("main.lua level {0} loaded", scene)
        if onLoaded ~= nil then
            onLoaded(true)
        end
        if scene == kCourt then
            WatchTrigger()
            SpawnSpriteActor()
        end
        SpawnAvatar(place or kAvatarPlace, onReady)
    end)
end

-- once per frame from main.lua: the keys, Space, then the step of the keyboard walk or of the tapped path
function SampleLevel.Update(dt)
    if avatar == nil or motion == nil or keyboard == nil or SampleLevel.paused then
        return
    end
    keyboard:Update()
    if UKeyboard.IsKeyDown(KeyCode.Space) then
        avatar:PlayAni("attack", 0.1, true, nil, 0, true, -1, 0)
        avatar:PlaySound(kAttackSound)
    end
    if keyDir ~= nil then
        local p = avatar.LocalTrans
        Step(V(p.X + keyDir.X * kSpeed * dt, p.Y, p.Z + keyDir.Z * kSpeed * dt), true)
    elseif walkTarget ~= nil then
        Step(motion:NavMeshResultPos(kSpeed, dt), false)
        if avatar.LocalTrans:Distance2D(walkTarget) < 0.05 then
            StopWalking("arrived")
        end
    end
end

return SampleLevel
