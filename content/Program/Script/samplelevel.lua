-- The sample level: the walking court with the player's avatar, followed by the camera.
local ULogger = CS.Vantor.ULogger
local ULevel = CS.Vantor.ULevel
local UCamera = CS.Vantor.UCamera
local SceneObject = CS.Vantor.Engine.Scene.SceneObject
local V = CS.System.Numerics.Vector3

local SampleLevel = {}

local kScene = "court"
local kAvatarModel = "models/humanoid.glb"
-- in the wall's gap, south of it
local kAvatarPlace = V(0, 0, -4)

-- the camera looks at a "cameraPivot" under the actor's model: here a point on the avatar's chest
local function AddPivot(model)
    local pivot = SceneObject("cameraPivot")
    pivot:SetParent(model, false)
    pivot.Transform.LocalPosition = V(0, 1.35, 0)
end

-- the orbit 10 away, yaw 45 and pitch 30; zoom 1 to 30, 8 degrees per drag unit, pitch -15.5 to 89.5
local function FollowAvatar(avatar)
    local cam = UCamera.Instance
    if cam == nil then
        ULogger.Warn("main.lua no follow camera for the avatar")
        return
    end
    cam:SetTarget(avatar)
    cam:ChangeLockSightData(10, 1, 30, 8, -15.5, 89.5, 15, 0.08, 45, 30)
end

local function SpawnAvatar()
    local avatar = ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(1, 1), 1, CS.Vantor.EActorType.eAT_Avatar)
    SampleLevel.avatar = avatar
    avatar:LoadRes(kAvatarModel, function(created)
        if not created then
            ULogger.Warn("main.lua the avatar's model {0} did not load", kAvatarModel)
            return
        end
        avatar.LocalTrans = kAvatarPlace
        AddPivot(avatar.Entity.GameEntity)
        FollowAvatar(avatar)
        ULogger.Info("main.lua the camera follows the avatar")
    end)
end

function SampleLevel.Start()
    ULevel.Instance:LoadScene(kScene, CS.Vantor.Data.USceneData.ELightTime.Default, function(ok, loaded)
        if not ok then
            ULogger.Warn("main.lua level {0} is not available", kScene)
            return
        end
        ULogger.Info("main.lua level {0} loaded", kScene)
        SpawnAvatar()
    end)
end

return SampleLevel
