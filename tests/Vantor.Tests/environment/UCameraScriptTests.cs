/*
 * Drives the follow camera from Lua through the generated bindings, in a CameraWorld scene whose
 * actor is handed over as a global. The script runs as one chunk before the frames are stepped.
 * Its results stay in Lua globals, which are formatted for comparison, and the camera's position
 * is then checked against the orbit it asked for.
 */
using System.Numerics;
using Vantor.Tests.Script;

namespace Vantor.Tests.environment;

[Collection("Static")]
public class UCameraScriptTests
{
    [Fact]
    public void A_script_sets_up_the_follow_camera_reads_its_status_and_shakes_it_through_the_generated_bindings()
    {
        using var w = new CameraWorld();
        using var t = GenTestEnv.Create();
        CameraWorld.ShakeRows((1, 0.2f, 4, 2));
        t.Env.Global.Set("hero", (UActor)w.Actor);
        t.Env.DoString("""
            local cam = CS.Vantor.UCamera.Instance
            cam:SetTarget(hero)
            cam:ChangeLockSightData(10, 1, 30, 8, -15.5, 89.5, 15, 0.08, 45, 30)
            cam.IsLock = false
            local s = cam:GetCurrentStatus()
            status = { s.mDistance, s.mRotationX, s.mRotationY }
            s.mDistance = 99
            unchanged = cam:GetCurrentStatus().mDistance
            limits = { cam.DistanceMin, cam.DistanceMax }
            function shake() cam:Shake(1, 0.5) cam:PlayFovAni(0.1, 5, 0.1, 0) end
            """);
        w.Frames(3);
        // Writing 99 to s.mDistance leaves the second read at 10: a script gets a copy of the
        // status and cannot steer the camera through it.
        Assert.Equal("10 45 30 | 10 | 1 30", t.Eval("string.format('%g %g %g | %g | %g %g', status[1], status[2], status[3], unchanged, limits[1], limits[2])"));
        float p = 30 * MathF.PI / 180, y = 45 * MathF.PI / 180;
        // Yaw 45 and pitch 30 at distance 10 put the camera (-6.12, 5, -6.12) from the pivot,
        // which is at height 1.5.
        var expected = new Vector3(0, 1.5f, 0) + 10 * new Vector3(-MathF.Cos(p) * MathF.Sin(y), MathF.Sin(p), -MathF.Cos(p) * MathF.Cos(y));
        Assert.True(Vector3.Distance(expected, w.Position) < 0.01f);

        t.Env.DoString("shake()");
        Assert.True(w.Controller.mIsShaking && w.Controller.mPlayFovAni);
        Assert.Equal(2, w.Controller.mCurrentShake!.Priority);
        Assert.Empty(t.Errors);
    }
}
