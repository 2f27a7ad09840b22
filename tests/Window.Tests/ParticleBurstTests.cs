/*
 * Checks particle bursts and the camera's projection by stepping a headless host and reading
 * component state instead of pixels. The burst tests follow particles from emission to the end of
 * their object, and check that copies start empty and that directions keep within the spread
 * angle. The camera test projects world points to the screen and casts rays back through them.
 * Both classes hand the host a temporary directory and remove it in Dispose.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Window.Tests;

/// <summary>Particle bursts move in engine code, so these run without a window.</summary>
public class ParticleBurstTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives each test a
    /// directory of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tolva-burst-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Deleting is best effort: a directory that was never made or a file still in use raises an
    /// IOException, which must not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Burst_emits_on_start_falls_and_ends_with_its_object()
    {
        using var host = new HeadlessHost(dir);
        var go = new GameObject("Burst");
        go.Transform.Position = new Vector3(0, 5, 0);
        var b = go.AddComponent<ParticleBurst>();
        b.Count = 12;
        b.Lifetime = 0.5f;
        b.LifetimeVariation = 0.2f;
        // With no starting speed, gravity is the only source of motion, so a falling particle
        // proves that gravity is applied.
        b.Speed = 0f;
        b.SpeedVariation = 0f;
        b.Gravity = new Vector3(0, -10, 0);
        b.DestroyWhenDone = true;
        host.Frame();
        Assert.Equal(12, b.Particles.Count);
        host.Seconds(0.3f);
        Assert.All(b.Particles, p => Assert.True(p.Position.Y < 5f && p.Velocity.Y < 0));
        Assert.All(b.Particles, p => Assert.InRange(b.SizeOf(p), 0f, b.StartSize * (1 + b.SizeVariation)));
        host.Seconds(0.4f); // past the longest lifetime (0.6 s)
        Assert.False(b.IsAlive);
        // One more frame lets the destruction asked for by DestroyWhenDone take effect before the
        // object is checked.
        host.Frame();
        Assert.False(go.Alive());
    }

    [Fact]
    public void Canvas_burst_stays_in_the_plane_and_copies_do_not_share_particles()
    {
        using var host = new HeadlessHost(dir);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var template = GameObject.CreateTemplate("Sparks", ui: true);
        var tb = template.AddComponent<ParticleBurst>();
        tb.Count = 20;
        tb.SpreadAngle = 30f;
        tb.Direction = Vector3.UnitX;
        var copy = EngineObject.Instantiate(template, canvas.Transform).GetComponent<ParticleBurst>()!;
        host.Frame();
        Assert.Equal(20, copy.Particles.Count);
        // The template must stay idle: the frame that filled its copy has emitted nothing here.
        Assert.Empty(tb.Particles);
        Assert.All(copy.Particles, p =>
        {
            Assert.Equal(0f, p.Velocity.Z);
            // Within 30° of +x.
            Assert.True(p.Velocity.X >= MathF.Cos(30f * Maths.Deg2Rad) * p.Velocity.Length() - 1e-3f);
        });
        // This copies a burst with 20 live particles. The check comes before another frame runs,
        // so emission on start cannot fill the new list first.
        var second = EngineObject.Instantiate(copy.GameObject, canvas.Transform).GetComponent<ParticleBurst>()!;
        Assert.Empty(second.Particles);
    }

    [Fact]
    public void Spread_limits_directions_around_the_axis_in_3d()
    {
        using var host = new HeadlessHost(dir);
        var go = new GameObject("Cone");
        go.Transform.EulerAngles = new Vector3(0, 90, 0); // local +y stays +y; the object's turn must not matter for y
        var b = go.AddComponent<ParticleBurst>();
        // Emit is then the only source of particles, and as no frame runs, the velocities are
        // still the ones they were given.
        b.PlayOnStart = false;
        b.Direction = Vector3.UnitY;
        b.SpreadAngle = 20f;
        b.Emit(200);
        Assert.Equal(200, b.Particles.Count);
        // The Y of a unit vector is the cosine of its angle to +y, so 20° demands at least about
        // 0.94.
        Assert.All(b.Particles, p => Assert.True(Vector3.Normalize(p.Velocity).Y >= MathF.Cos(20f * Maths.Deg2Rad) - 1e-3f));
    }
}

public class CameraProjectionTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tolva-cam-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Screen_points_and_rays_agree()
    {
        using var host = new HeadlessHost(dir);
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(1, 8, -6);
        go.Transform.LookAt(new Vector3(0, 0, 1));

        // The point the camera looks at must land on the middle of the 540 × 960 screen, however
        // the camera is tilted.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 1));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(centre.Z > 0);

        foreach (var world in new[] { new Vector3(2, 0, 3), new Vector3(-2.5f, 0.5f, -1), new Vector3(0, 1, 4) })
        {
            var s = cam.WorldToScreenPoint(world);
            // The ray must pass through the point it was made from. A dot product above 0.99999
            // allows an error of about a quarter of a degree.
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toPoint = Vector3.Normalize(world - origin);
            Assert.True(Vector3.Dot(toPoint, dir) > 0.99999f, $"ray through {world}");
        }
        // Right on screen is right in the world for a camera looking along +z.
        go.Transform.Position = new Vector3(0, 0, -5);
        go.Transform.LookAt(Vector3.Zero);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 480f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0);
    }
}
