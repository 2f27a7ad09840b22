/*
 * Exercises the physics glue through whole scenes: contacts, triggers, teleports, rebuilt bodies,
 * sleep, scaling, impulses and raycasts. A typical test makes a PhysicsFixture, places objects,
 * steps the host a set number of frames and compares positions, velocities or ContactLog entries
 * with figures worked out by hand. Frames last 1/50 s, so 50 frames are one second and a body at
 * speed v moves v × 0.02 per frame. Tests that want straight-line motion set the static
 * Physics.Gravity to zero after making the fixture, while several others rely on the fall.
 * Vec3Near compares vectors within a tolerance.
 */
using System.Numerics;

namespace Tolva.Engine.Tests;

public class PhysicsTests
{
    [Fact]
    public void A_ball_dropped_on_the_floor_reports_one_contact_to_each_object()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = f.Ball("Ball", new Vector3(0, 2, 0));
        var ballLog = ball.AddComponent<ContactLog>();
        // NaN stands until the callback runs and fails the range check below, so a missing contact
        // cannot pass as a height.
        float heightAtContact = float.NaN;
        ballLog.OnContact = _ => heightAtContact = ball.Transform.Position.Y;

        // The fall of 1.5 units takes about 0.55 s, or 28 frames; the rest lets the ball settle.
        f.Host.Frames(200);

        Assert.Equal(1, ballLog.ContactsWith(floor));
        Assert.Equal(1, floorLog.ContactsWith(ball));
        var onBall = ballLog.Contacts[0];
        var onFloor = floorLog.Contacts[0];
        Assert.Same(floor.GetComponent<BoxCollider>(), onBall.Collider);
        // A contact describes the other party: the floor has no Rigidbody, so the ball hears null,
        // while the floor hears the ball's body.
        Assert.Null(onBall.Rigidbody);
        Assert.Same(ball.GetComponent<Rigidbody>(), onFloor.Rigidbody);
        // Normals point from the other object toward the receiver.
        Assert.True(onBall.Normal.Y > 0.99f, $"ball normal {onBall.Normal}");
        Assert.True(onFloor.Normal.Y < -0.99f, $"floor normal {onFloor.Normal}");
        Assert.InRange(onBall.Point.Y, -0.05f, 0.05f);
        // The ball was falling at about sqrt(2 g 1.5) when it touched.
        Assert.InRange(onBall.RelativeVelocity.Y, -6f, -4.5f);
        Assert.Equal(-onBall.RelativeVelocity, onFloor.RelativeVelocity);
        // Delivered after the step, with the pose already written back.
        Assert.InRange(heightAtContact, 0.4f, 0.7f);
        Assert.InRange(ball.Transform.Position.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void Two_moving_balls_each_hear_of_the_other_once_and_bounce_apart()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var a = f.Ball("A", new Vector3(-2, 0, 0));
        var b = f.Ball("B", new Vector3(2, 0, 0));
        var la = a.AddComponent<ContactLog>();
        var lb = b.AddComponent<ContactLog>();
        var ra = a.GetComponent<Rigidbody>()!;
        var rb = b.GetComponent<Rigidbody>()!;
        ra.Velocity = new Vector3(3, 0, 0);
        rb.Velocity = new Vector3(-3, 0, 0);
        ra.Bounciness = rb.Bounciness = 1f;

        // The gap between the surfaces is 4 − 2 × 0.5 = 3 and closes at 6 units/s, so the balls
        // touch after about 25 frames and have 1.5 s left to separate.
        f.Host.Frames(100);

        Assert.Equal(1, la.ContactsWith(b));
        Assert.Equal(1, lb.ContactsWith(a));
        // Relative velocity is the receiver's minus the other's, here 3 − (−3) = 6 for A. In the
        // drop test the same rule makes the ball's value negative in y.
        Assert.InRange(la.Contacts[0].RelativeVelocity.X, 5.5f, 6.5f);
        Assert.True(ra.Velocity.X < -1 && rb.Velocity.X > 1, $"{ra.Velocity} {rb.Velocity}");
        Assert.True(a.Transform.Position.X < -1 && b.Transform.Position.X > 1);
    }

    [Theory]
    [InlineData(false)] // the trigger is a static object
    [InlineData(true)]  // the moving ball carries the trigger
    public void A_trigger_overlap_is_reported_to_both_objects_and_makes_no_contact(bool triggerOnBall)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var post = f.Ball("Post", new Vector3(0, 0, 0), radius: 0.5f, body: false);
        var ball = f.Ball("Ball", new Vector3(-4, 0, 0));
        var zoneOwner = triggerOnBall ? ball : post;
        SphereCollider zone;
        if (triggerOnBall)
        {
            // Only the trigger touches: the ball passes above the post's solid sphere.
            ball.Transform.Position = new Vector3(-4, 2.5f, 0);
            zone = ball.AddComponent<SphereCollider>();
            // The trigger reaches 2.5 + 0.5 = 3 from centre to centre, more than the height of
            // 2.5, while the two solid spheres would touch only within 1.
            zone.Radius = 2.5f;
        }
        else
        {
            zone = post.GetComponent<SphereCollider>()!;
            // A reach of 1.5 + 0.5 = 2 covers the ball's path at height 1.2. The zone is the
            // post's own collider, so the post has nothing solid left to hit.
            zone.Radius = 1.5f;
            ball.Transform.Position = new Vector3(-4, 1.2f, 0);
        }
        zone.IsTrigger = true;
        var lp = post.AddComponent<ContactLog>();
        var lbl = ball.AddComponent<ContactLog>();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 0);

        f.Host.Frames(100);

        var other = zoneOwner == ball ? post : ball;
        Assert.Single(lp.Triggers);
        Assert.Single(lbl.Triggers);
        // Each side is handed the other's collider. With the trigger on the post, the ball hears
        // of the zone and the post hears of the ball's sphere; with the trigger on the ball, the
        // ball hears of the post's sphere and the post of the zone.
        Assert.Same(zoneOwner == post ? zone : other.GetComponent<SphereCollider>(), lbl.Triggers[0]);
        Assert.Equal(zoneOwner == post ? ball.GetComponent<SphereCollider>() : zone, lp.Triggers[0]);
        Assert.Empty(lp.Contacts);
        Assert.Empty(lbl.Contacts);
        // Unhindered, the ball covers 4 × 2 = 8 units, from x = −4 to 4.
        Assert.True(ball.Transform.Position.X > 3, "the trigger must not stop the ball");
    }

    [Fact]
    public void A_body_that_comes_to_rest_inside_a_trigger_is_reported_once_and_again_after_leaving()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        var zl = zone.AddComponent<ContactLog>();
        var ball = f.Ball("Ball", new Vector3(0, 1, 0));

        f.Host.Frames(400); // long enough to fall asleep
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
        // The zone overlaps the floor as well, so a single entry shows two things: a pair without
        // a body on either side is not reported, and falling asleep does not repeat the ball's
        // entry.
        Assert.Single(zl.Triggers);

        // x = 8 is still above the 20-wide floor but outside the zone, which ends at x = 2. The
        // frames spent there let a step see the ball gone; moved out and back between two steps,
        // it would never be seen to leave.
        ball.Transform.Position = new Vector3(8, 0.5f, 0);
        f.Host.Frames(5);
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        f.Host.Frames(5);
        Assert.Equal(2, zl.Triggers.Count);
    }

    [Fact]
    public void An_object_destroyed_by_the_first_report_gets_no_report_of_its_own()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 1, 0));
        var lf = floor.AddComponent<ContactLog>();
        var lb = ball.AddComponent<ContactLog>();
        // Both logs destroy the other object, so whichever is told first removes the one still
        // waiting for its report. The test holds for either order of delivery.
        lf.OnContact = c => EngineObject.DestroyImmediate(c.GameObject);
        lb.OnContact = c => EngineObject.DestroyImmediate(c.GameObject);
        int bodies = Runtime.Current.Physics.BodyCount;

        f.Host.Frames(100);

        Assert.Equal(1, lf.Contacts.Count + lb.Contacts.Count);
        // On two booleans != means exactly one is true: one object is gone and the other has
        // survived.
        Assert.True(floor.IsDestroyed != ball.IsDestroyed);
        Assert.Equal(bodies - 1, Runtime.Current.Physics.BodyCount);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var ball = f.Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Drag = 0;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Host.Frames(10);
        Assert.InRange(ball.Transform.Position.X, 0.19f, 0.21f);

        // One unit per second for ten frames adds 0.2, first from 0 and now from 5. A result near
        // 0.4 would mean the body overwrote the new position, and one near 5 that it lost its
        // speed.
        ball.Transform.Position = new Vector3(5, 0, 0);
        f.Host.Frames(10);

        Assert.InRange(ball.Transform.Position.X, 5.19f, 5.21f);
        Assert.InRange(rb.Velocity.X, 0.99f, 1.01f);
    }

    [Theory]
    [InlineData("collider resized")]   // the body is rebuilt at the next step
    [InlineData("object switched off")]  // the body leaves the world until switched on again
    public void A_velocity_set_while_the_body_is_rebuilt_or_away_reads_back_and_is_the_one_it_moves_with(string change)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var ball = f.Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Drag = 0;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Host.Frames(5);

        if (change == "collider resized") ball.GetComponent<SphereCollider>()!.Radius = 0.6f;
        else ball.SetActive(false);
        // Replaces (1, 0, 0) before another step runs, so an old x velocity carried into the
        // rebuilt or returning body would show in the checks at the end.
        rb.Velocity = new Vector3(0, 0, 2);
        Assert.Equal(new Vector3(0, 0, 2), rb.Velocity);
        var at = ball.Transform.Position;
        if (change == "object switched off")
        {
            // Another body takes the place the first one had in the world meanwhile.
            f.Ball("Other", new Vector3(0, 10, 0)).GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
            f.Host.Frames(5);
            // If the absent body were still looked up by its former place in the world, the other
            // body's (5, 0, 0) would be read here.
            Assert.Equal(new Vector3(0, 0, 2), rb.Velocity);
            Assert.Equal(at, ball.Transform.Position);
            ball.SetActive(true);
        }
        f.Host.Frames(10);

        Assert.Equal(0f, rb.Velocity.X, 3);
        Assert.InRange(rb.Velocity.Z, 1.99f, 2.01f);
        Assert.Equal(at.X, ball.Transform.Position.X, 3);
        // Ten frames at 2 units/s add 0.4 along z, measured from where the ball was when the
        // change was made.
        Assert.InRange(ball.Transform.Position.Z - at.Z, 0.39f, 0.41f);
    }

    [Fact]
    public void A_body_under_a_moving_body_keeps_its_own_world_motion()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var carrier = new GameObject("Carrier");
        // A body under the carrier made before the carrier's own body: bodies are written back in the
        // order they were made, so the carrier moves between this one and the next.
        var first = f.Ball("First", new Vector3(0, 3, 0));
        first.Transform.SetParent(carrier.Transform);
        carrier.AddComponent<SphereCollider>();
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Velocity = new Vector3(0, 0, 1);
        var ball = f.Ball("Ball", new Vector3(0, -3, 0));
        ball.Transform.SetParent(carrier.Transform);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Drag = 0;
        rb.Velocity = new Vector3(1, 0, 0);

        f.Host.Frames(50);

        Assert.InRange(carrier.Transform.Position.Z, 0.95f, 1.05f);
        // After one second the carrier is at z = 1 while the ball must be at (1, −3, 0) in the
        // world. Its local z therefore has to become 0 − 1 = −1; a ball dragged along by its
        // parent would show z near 1 instead.
        var p = ball.Transform.Position;
        Assert.InRange(p.X, 0.95f, 1.05f);
        Assert.Equal(-3f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void A_frozen_body_stays_put_until_freed()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Frozen = true;
        f.Host.Frames(30);
        Assert.Equal(5f, ball.Transform.Position.Y, 4);

        rb.Frozen = false;
        f.Host.Frames(30);
        // Gravity is left on, so 0.6 s of free fall covers about 1.8 units, down to roughly 3.2.
        // The same 30 frames while frozen must not change the height.
        Assert.True(ball.Transform.Position.Y < 4, $"{ball.Transform.Position}");
    }

    [Theory]
    [InlineData(false, 0f, 1f, true)]   // no gravity, no drag: keeps its speed
    [InlineData(false, 2f, 0.13f, true)] // drag 2/s for one second: (1 - 2/50)^50
    [InlineData(true, 0f, 1f, false)]    // gravity pulls it down
    public void Gravity_and_drag(bool gravity, float drag, float speedAfterOneSecond, bool level)
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0, 10, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        // Gravity is switched on the body itself and the global value stays as it is, so this
        // tests the flag and not Physics.Gravity.
        rb.UseGravity = gravity;
        rb.Drag = drag;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Host.Frames(50);
        Assert.InRange(rb.Velocity.X, speedAfterOneSecond - 0.01f, speedAfterOneSecond + 0.01f);
        // Comparing with the expected boolean makes the gravity case fail if the ball stays level,
        // instead of merely allowing it to fall.
        Assert.Equal(level, MathF.Abs(ball.Transform.Position.Y - 10) < 0.001f);
    }

    [Fact]
    public void Shapes_follow_the_world_scale_without_a_new_contact()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 3.5f, 0));
        ball.Transform.LocalScale = new Vector3(6, 6, 6); // radius 3
        var log = ball.AddComponent<ContactLog>();
        f.Host.Frames(150);
        Assert.InRange(ball.Transform.Position.Y, 2.95f, 3.05f);

        // The ball rests with its centre at 3, so a radius of 4.5 puts it 1.5 deep in the floor.
        // It must be pushed up to 4.5 while the touch goes on, without a second report.
        ball.Transform.LocalScale = new Vector3(9, 9, 9); // radius 4.5
        f.Host.Frames(150);

        Assert.InRange(ball.Transform.Position.Y, 4.45f, 4.55f);
        Assert.Equal(1, log.ContactsWith(floor));
        // The ray starts at y = 20 and ends at y = 4, short of the floor, so the one hit is the
        // ball, whose top is near 9.
        Assert.Single(Physics.RaycastAll(new Vector3(0, 20, 0), -Vector3.UnitY, 16f));
    }

    [Fact]
    public void A_copy_of_a_live_body_gets_a_body_of_its_own()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var ball = f.Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Host.Frames(5);

        var copy = EngineObject.Instantiate(ball);
        // Moved away from the first ball before another step, so that the two spheres do not push
        // each other and spoil the velocities.
        copy.Transform.Position = new Vector3(0, 5, 0);
        var crb = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(rb, crb);
        crb.Velocity = new Vector3(0, 0, 2);
        f.Host.Frames(10);

        Assert.InRange(rb.Velocity.X, 0.99f, 1.01f);
        Assert.Equal(0f, rb.Velocity.Z, 3);
        Assert.InRange(copy.Transform.Position.Z, 0.39f, 0.41f);
        Assert.Equal(5f, copy.Transform.Position.Y, 3);

        // The original must keep moving when the copy goes, which would fail if both shared one
        // body in the world.
        EngineObject.DestroyImmediate(copy);
        f.Host.Frames(5);
        Assert.InRange(rb.Velocity.X, 0.99f, 1.01f);
    }

    [Fact]
    public void A_disabled_collider_makes_no_contact_until_enabled_again()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 1, 0));
        var fc = floor.GetComponent<BoxCollider>()!;
        fc.Enabled = false;
        // Half a second of falling covers more than 1.2 units, which takes the centre from 1 to
        // below the floor's surface at 0.
        f.Host.Frames(25);
        Assert.True(ball.Transform.Position.Y < 0, "falls through the disabled floor");

        // The ball is lifted out before the floor turns solid again. A teleport keeps the
        // velocity, so the speed gained in the fall is cleared separately.
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        fc.Enabled = true;
        f.Host.Frames(100);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        using var f = new PhysicsFixture();
        var far = f.Ball("Far", new Vector3(0, 0, 10), body: false);
        var near = f.Ball("Near", new Vector3(0, 0, 3), body: true);
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(0, 0, 6);
        box.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        box.AddComponent<BoxCollider>();
        var plane = new GameObject("Plane");
        plane.Transform.Position = new Vector3(0, 0, 8);
        plane.Transform.LocalEulerAngles = new Vector3(-90, 0, 0); // faces -z, toward the ray
        plane.Transform.LocalScale = new Vector3(4, 1, 4);
        plane.AddComponent<PlaneCollider>();
        f.Ball("Aside", new Vector3(3, 0, 5), body: false);
        var zone = f.Ball("Zone", new Vector3(0, 0, 4.5f), body: false);
        zone.GetComponent<SphereCollider>()!.IsTrigger = true;
        zone.GetComponent<SphereCollider>()!.Radius = 0.2f;

        // The direction has length 2, yet distances are in world units. From z = −1 they come to
        // 3.5 for Near, 5.3 for Zone, about 6.29 for Box, 9 for Plane and 10.5 for Far. The
        // objects were made in a different order, so the result has to be sorted, and Aside lies 3
        // off the line.
        var hits = Physics.RaycastAll(new Vector3(0, 0, -1), new Vector3(0, 0, 2), 100f);

        Assert.Equal(new[] { "Near", "Zone", "Box", "Plane", "Far" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(3.5f, hits[0].Distance, 3);
        Assert.Equal(new Vector3(0, 0, 2.5f), hits[0].Point);
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);
        // Turned by 45 degrees, the unit box shows the ray an edge half a diagonal, √0.5 ≈ 0.707,
        // in front of its centre, which is 7 from the origin of the ray.
        Assert.Equal(7f - MathF.Sqrt(0.5f), hits[2].Distance, 3);
        Assert.Equal(9f, hits[3].Distance, 3);
        Assert.Equal(-1f, hits[3].Normal.Z, 3);
        Assert.Same(near.GetComponent<Rigidbody>(), hits[0].Rigidbody);

        // A range of 7 reaches the box at 6.29 but not the plane at 9, and the zone drops out
        // because it is a trigger.
        Assert.Equal(new[] { "Near", "Box" }, Physics.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 7f, hitTriggers: false).Select(h => h.GameObject.Name));
        // A ray that starts inside a collider does not hit it; one pointing away hits nothing.
        Assert.Equal("Zone", Physics.RaycastAll(new Vector3(0, 0, 3), Vector3.UnitZ)[0].GameObject.Name);
        Assert.Empty(Physics.RaycastAll(new Vector3(0, 0, -1), -Vector3.UnitZ));
        _ = far;
    }

    [Fact]
    public void A_ray_sees_a_collider_moved_by_code_before_the_next_step()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", Vector3.Zero, body: false);
        // Steps the world with the ball at its old place first, so the ray at x = 0 would still
        // hit if queries used the pose of the last step.
        f.Host.Frames(2);
        ball.Transform.Position = new Vector3(10, 0, 0);
        Assert.Empty(Physics.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.Single(Physics.RaycastAll(new Vector3(10, 5, 0), -Vector3.UnitY));
        // Switching the object off must count at once too, with no frame before the query.
        ball.SetActive(false);
        Assert.Empty(Physics.RaycastAll(new Vector3(10, 5, 0), -Vector3.UnitY));
    }

    [Theory]
    [InlineData(1f, false, 2f)]
    [InlineData(4f, false, 0.5f)]
    [InlineData(4f, true, 0.5f)] // a trigger collider adds no mass
    public void An_impulse_changes_the_velocity_by_impulse_over_mass(float mass, bool withTrigger, float speed)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var ball = f.Ball("Ball", Vector3.Zero);
        if (withTrigger)
        {
            var zone = ball.AddComponent<SphereCollider>();
            // A sphere of radius 3 has 216 times the volume of the ball's 0.5, so any share in the
            // mass would be plain in the resulting speed.
            zone.Radius = 3f;
            zone.IsTrigger = true;
        }
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Mass = mass;
        f.Host.Frame();
        rb.AddImpulse(new Vector3(2, 0, 0));
        // Read with no step in between, so the impulse must act at once: 2 / 4 = 0.5 for a mass of
        // 4.
        Assert.Equal(speed, rb.Velocity.X, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_pushes_a_dynamic_one_and_is_not_pushed()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var pusher = f.Ball("Pusher", new Vector3(-3, 0.5f, 0));
        var prb = pusher.GetComponent<Rigidbody>()!;
        prb.IsKinematic = true;
        prb.Velocity = new Vector3(2, 0, 0);
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<ContactLog>();

        // At 2 units/s the pusher covers 3 units in 75 frames, from x = −3 to 0. It meets the ball
        // after 2 of them, when the centres are 1 apart, and from then on has to keep it ahead,
        // near x = 1 or beyond.
        f.Host.Frames(75);

        Assert.InRange(pusher.Transform.Position.X, -0.05f, 0.05f);
        // Gravity is on here, so an unchanged height shows that neither it nor the push acts back
        // on a kinematic body.
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        Assert.True(ball.Transform.Position.X > 0.9f, $"{ball.Transform.Position}");
        Assert.Equal(2f, prb.Velocity.X, 3);
        Assert.Equal(1, log.ContactsWith(pusher));
    }

    [Fact]
    public void A_body_put_to_sleep_stays_asleep_until_woken()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var ball = f.Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        f.Host.Frame();
        rb.Sleep();
        f.Host.Frames(2); // the world applies it over its next steps
        Assert.True(rb.IsSleeping);
        // Without gravity or neighbours nothing else disturbs the body, so the motion that follows
        // comes from this call and the new velocity.
        rb.WakeUp();
        rb.Velocity = new Vector3(1, 0, 0);
        f.Host.Frames(5);
        Assert.False(rb.IsSleeping);
        Assert.True(ball.Transform.Position.X > 0.05f);
    }

    [Fact]
    public void A_body_under_a_collider_object_rests_on_it_and_a_collider_under_the_body_rides_along()
    {
        using var f = new PhysicsFixture();
        var board = f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 1, 0));
        // Having a Rigidbody, the ball falls as its own body in spite of its parent. The skirt has
        // a collider but no Rigidbody, so it moves as part of the ball.
        ball.Transform.SetParent(board.Transform);
        var skirt = new GameObject("Skirt");
        skirt.Transform.SetParent(ball.Transform, false);
        skirt.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        skirt.AddComponent<SphereCollider>();
        var log = ball.AddComponent<ContactLog>();

        f.Host.Frames(100);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.Transform.Position.X, -0.01f, 0.01f);
        // The offset is taken in world space, so it fails if the skirt lags behind and also if the
        // ball rolls along x, which would swing the skirt round.
        Assert.Equal(new Vector3(0.3f, 0, 0), skirt.Transform.Position - ball.Transform.Position, new Vec3Near(1e-4f));
        Assert.Equal(1, log.ContactsWith(board));
        // The skirt's centre lies inside the ball's sphere, so a body that collided with its own
        // colliders would be reported here.
        Assert.Equal(0, log.ContactsWith(skirt));
    }

    [Fact]
    public void Touches_of_one_step_are_delivered_in_the_order_their_objects_were_made()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        // Eight pairs, made from the far end toward the near one, each pair overlapping already, so all
        // eight touches begin in the first step; each ball logs into one shared list.
        var order = new List<(string me, string other)>();
        var names = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // x runs from 20 down to −15, against the order of creation, so reports sorted by
            // ascending position would not pass. Within a pair the centres are 0.8 apart and the
            // radii add up to 1, while neighbouring pairs stay 4.2 apart and do not touch.
            float x = 20 - 5 * i;
            foreach (var (tag, dx) in new[] { ("a", 0f), ("b", 0.8f) })
            {
                var go = f.Ball($"{i}{tag}", new Vector3(x + dx, 0, 0));
                var log = go.AddComponent<ContactLog>();
                // go is a new variable in each pass, so each callback logs the name of its own
                // ball.
                log.OnContact = c => order.Add((go.Name, c.GameObject.Name));
            }
            names.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        f.Host.Frames(1);
        // Eight pairs with a report to both balls make 16; which ball of a pair hears first is
        // left open.
        Assert.Equal(16, order.Count);
        // Pair by pair in the order made, both reports of a pair together.
        Assert.Equal(names.SelectMany(n => new[] { n, n }), order.Select(o => o.me[..1]));
        // Pair numbers run from 0 to 7, so the first character of a name identifies the pair.
        Assert.All(order, o => Assert.Equal(o.me[..1], o.other[..1]));
    }
}

/// <summary>
/// Treats vectors as equal when their distance is at most eps, for values that pick up rounding
/// errors during simulation.
/// </summary>
sealed class Vec3Near(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Vectors within eps count as equal though their components differ, so a constant is what
    /// keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
