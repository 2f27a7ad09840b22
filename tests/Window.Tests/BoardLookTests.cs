/*
 * Builds small scenes in a real window, renders a few frames and judges single pixels of the
 * result. World points are turned into screen points by the scene's own camera, so the samples
 * follow the projection instead of fixed coordinates. Frames must be run after each change to a
 * scene, since a pixel shows what was last drawn. Thresholds leave room for small rendering
 * differences.
 */
using System.Numerics;
using Tolva.Engine;
using Color = Tolva.Engine.Color;
using Material = Tolva.Engine.Material;
using Mesh = Tolva.Engine.Mesh;

namespace Tolva.Window.Tests;

/// <summary>What the board's look is made of, seen in pixels: contact shadows, glowing round particles,
/// and the interface over every part of the 3-D picture.</summary>
[Collection("Window")]
public class BoardLookTests(WindowFixture fixture)
{
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [WindowFact]
    public void A_resting_ball_darkens_the_board_around_its_foot_and_a_raised_one_does_not()
    {
        using var run = new WindowRun(fixture);
        // The small z offset keeps the view from running exactly along the up axis, where a
        // look-at has no defined roll.
        var cam = Scenes.Camera(new Vector3(0, 9, -0.01f), Vector3.Zero, Color.Black);
        new GameObject("Light").AddComponent<Light>().Transform.EulerAngles = new Vector3(90, 0, 0);
        var ground = new GameObject("Ground");
        Scenes.Shape("Board", Mesh.Plane, new Material { Color = Color.White, Lit = false }, Vector3.Zero, new Vector3(12, 1, 12)).Transform.SetParent(ground.Transform, true);
        var ball = Scenes.Shape("Ball", Mesh.Sphere, new Material { Color = Color.Red, Lit = false }, new Vector3(-2, 0.5f, 0), Vector3.One);
        ball.Transform.SetParent(ground.Transform, true);
        ball.GameObject.AddComponent<BlobShadow>().GroundHeight = 0;
        run.Frames(1);
        float At(float x, float z) => Colors.Brightness(run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(x, 0, z)))));
        // The ball has radius 0.5 and rests on the board, so 0.58 and 0.72 from its centre lie
        // just outside it, in the shadow's fading rim. The board is unlit, so shading does not
        // enter the comparison.
        float far = At(2, 2), near = At(-2 + 0.58f, 0), farther = At(-2 + 0.72f, 0);
        Assert.True(near < far - 0.04f, $"board by the ball {near:F2}, far away {far:F2}");
        Assert.True(farther > near + 0.01f && farther < far, $"the shadow fades outward: {near:F2}, {farther:F2}, {far:F2}");

        // Seen from 9 units up, a ball at height 4.5 appears at twice its x, near -4, so it does
        // not cover the sample at x = -1.
        ball.Transform.Position = new Vector3(-2, 4.5f, 0);
        run.Frames(1);
        Assert.True(At(-2 + 1.0f, 0) > far - 0.01f, "a ball high above the board casts no blob");
    }

    [WindowFact]
    public void Round_glowing_particles_add_their_colour_and_fade_to_their_edge()
    {
        using var run = new WindowRun(fixture);
        var bg = new Color(0f, 0f, 0.6f);
        var cam = Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, bg);
        var go = new GameObject("Burst");
        var b = go.AddComponent<ParticleBurst>();
        // One motionless particle with a long life and no variation keeps the same size and place,
        // which makes its pixels predictable.
        b.Count = 1; b.Speed = 0; b.SpeedVariation = 0; b.Lifetime = 100; b.LifetimeVariation = 0;
        b.StartSize = b.EndSize = 2f; b.SizeVariation = 0;
        b.StartColor = b.EndColor = new Color(0.9f, 0.1f, 0f, 1f);
        b.Round = true; b.Additive = true;
        run.Frames(2);
        var centre = run.Pixel(Flat(cam.WorldToScreenPoint(Vector3.Zero)));
        // Adding red 0.9 to the background leaves its blue of 0.6 in place; ordinary blending of
        // an opaque particle would replace that blue with 0.
        Assert.True(centre.R > 0.8f && centre.B > 0.5f, $"the glow adds to the blue behind it: {centre}");
        // Toward the square's corner the dot has faded out; halfway out it is part lit.
        var corner = run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(0.85f, 0.85f, 0))));
        Assert.True(Colors.Near(corner, bg, 0.03f), $"corner {corner}");
        var half = run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(0.5f, 0, 0))));
        Assert.True(half.R > 0.05f && half.R < centre.R - 0.2f, $"halfway {half.R:F2}, centre {centre.R:F2}");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_interface_covers_a_cue_that_reaches_toward_the_camera(bool edgePass)
    {
        using var run = new WindowRun(fixture);
        try
        {
            // The finally block switches this off again even when an assertion fails.
            run.Backend.Antialias = edgePass;
            Scenes.Camera(new Vector3(0, 6, -6), Vector3.Zero, Color.Black);
            // A long stick from the board up to just before the camera, across the whole lower screen.
            var cue = Scenes.Shape("Cue", Mesh.Cylinder, new Material { Color = new Color(0.9f, 0.6f, 0.2f) }, new Vector3(0, 3, -3), new Vector3(0.6f, 4f, 0.6f));
            // LookAt aims the local z axis at the camera, but the cylinder is long along y; the
            // quarter turn about x that follows brings y onto that line.
            cue.Transform.LookAt(new Vector3(0, 6, -6));
            cue.Transform.Rotate(new Vector3(90, 0, 0));
            // A second camera that only clears depth draws its objects over the first camera's.
            var overlay = Scenes.Camera(new Vector3(0, 6, -6), Vector3.Zero, Color.Black);
            overlay.ClearFlags = CameraClearFlags.DepthOnly;
            var canvas = Scenes.Canvas(sortOrder: -5);
            var button = Scenes.Image(canvas.Transform, new Color(0.1f, 0.8f, 0.3f), new Vector2(512, 300), new Vector2(1024, 600));
            // Samples 29 rows of 52 points, 1508 in all, over the lower left of the screen.
            int Count(Func<Color, bool> what)
            {
                int n = 0;
                for (int y = 10; y < 300; y += 10)
                    for (int x = 10; x < 530; x += 10)
                        if (what(run.Pixel(new Vector2(x, y)))) n++;
                return n;
            }
            // Counting without the canvas first proves that the cue reaches the sampled area;
            // otherwise the zero below would say nothing about covering it.
            canvas.GameObject.SetActive(false);
            run.Frames(2);
            Assert.True(Count(c => c.R > 0.3f && c.G < 0.8f) > 20, "the cue crosses the lower screen");
            canvas.GameObject.SetActive(true);
            run.Frames(2);
            Assert.Equal(0, Count(c => !Colors.Near(c, button.Color, 0.04f)));
        }
        finally { run.Backend.Antialias = false; }
    }
}
