/*
 * Checks in a real window that point lights light only the ground within their range, and that a
 * scene holding more of them than one draw takes still lights each object by the lamps near it.
 * Each test builds a scene with black ambient light through ScenePassRig inside window.Run, draws
 * it from straight above and returns the colours it read, which are asserted after the run.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Platform.Raylib;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// the host's world and lighting.
/// </summary>
[Collection("Window")]
public class PointLightWindowTests(WindowFixture window)
{
    [WindowFact]
    public void Twenty_point_lights_over_a_grid_each_light_their_own_cell_and_not_the_gaps_between()
    {
        if (!Display.Require())
            return;
        var (centres, gaps) = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 400, 320);
            host.Lighting.Ambient = Color.Black;
            // five by four cells two units apart; each light reaches 0.9, so the points between cells stay dark
            var cells = new List<Vector3>();
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 5; col++)
                    cells.Add(new Vector3((col - 2) * 2f, 0, (row - 1.5f) * 2f));
            rig.Ground(new Material(Shader.kLit), 12);
            foreach (var c in cells)
            {
                var l = new SceneObject(rig.World, "lamp").AddComponent<Light>();
                l.Kind = LightKind.Point;
                // The lamp hangs 0.2 above its cell, so a midpoint one unit away is sqrt(1 +
                // 0.04), about 1.02, from it and out of range.
                l.Range = 0.9f;
                l.Intensity = 2;
                l.Transform.Position = c + new Vector3(0, 0.2f, 0);
            }
            rig.LookDown(Vector3.Zero, 4.5f);
            rig.Draw();
            var lit = cells.Select(rig.At).ToArray();
            // Cells at X = 4 are left out because no cell lies to their right; the other 16 give
            // midpoints at X = -3, -1, 1 and 3.
            var dark = cells.Where(c => c.X < 4).Select(c => rig.At(c + new Vector3(1, 0, 0))).ToArray();
            return (lit, dark);
        });
        for (int i = 0; i < centres.Length; i++)
            Assert.True(centres[i].R > 150, $"cell {i} is lit by its light: {ScenePassRig.Text(centres[i])}");
        Assert.All(gaps, g => Assert.True(g.R < 10, $"between cells no light reaches: {ScenePassRig.Text(g)}"));
    }

    [WindowFact]
    public void With_more_point_lights_than_a_draw_takes_the_nearest_to_the_drawn_object_light_it()
    {
        if (!Display.Require())
            return;
        var (near, far) = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 200, 200);
            host.Lighting.Ambient = Color.Black;
            var mat = new Material(Shader.kLit);
            // Both grounds share one material, so the choice of lights has to follow the object
            // drawn, not the material.
            var here = rig.Ground(mat, 1.5f, "here");
            var there = rig.Ground(mat, 1.5f, "there");
            there.Transform.Position = new Vector3(100, 0, 0);
            // the lights added first are all far away: a draw that took the first ones would leave "here" dark
            for (int i = 0; i < SceneLighting.kMaxPointLights + 8; i++)
            {
                var l = new SceneObject(rig.World, "far lamp").AddComponent<Light>();
                l.Kind = LightKind.Point;
                l.Range = 2;
                l.Transform.Position = new Vector3(100 + i * 0.01f, 0.5f, 0);
            }
            var lamp = new SceneObject(rig.World, "near lamp").AddComponent<Light>();
            lamp.Kind = LightKind.Point;
            lamp.Range = 2;
            lamp.Color = Color.Green;
            lamp.Transform.Position = new Vector3(0, 0.5f, 0);
            rig.LookDown(Vector3.Zero, 1);
            rig.Draw();
            // Read this before the camera moves: At projects through the camera's current position
            // into the pixels of the last Draw.
            var a = rig.At(Vector3.Zero);
            rig.LookDown(there.Transform.Position, 1);
            rig.Draw();
            return (a, rig.At(there.Transform.Position));
        });
        Assert.True(near.G > 100 && near.R < 10, $"the one near light lights its ground: {ScenePassRig.Text(near)}");
        Assert.True(far.R > 200, $"the far lights light theirs: {ScenePassRig.Text(far)}");
    }
}
