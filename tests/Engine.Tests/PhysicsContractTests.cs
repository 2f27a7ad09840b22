/*
 * Runs small scenes without gravity for a fixed number of frames and checks what components hear
 * and what bodies keep. Frames last 1/50 s, the fixture's default, so distances follow from speed
 * and frame count. In the contact test, ContactLog components on the moving objects do the
 * recording.
 */
using System.Numerics;

namespace Tolva.Engine.Tests;

/// <summary>What the physics glue promises to components: who hears of a touch, and what a change of
/// motion type keeps.</summary>
public class PhysicsContractTests
{
    [Fact]
    public void A_disabled_component_hears_of_no_contact_or_trigger_while_its_neighbours_do()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var post = f.Ball("Post", Vector3.Zero, radius: 0.5f, body: false);
        var zone = f.Ball("Zone", new Vector3(0, 3, 0), radius: 1f, body: false);
        zone.GetComponent<SphereCollider>()!.IsTrigger = true;
        var ball = f.Ball("Ball", new Vector3(-4, 0, 0));
        var rider = f.Ball("Rider", new Vector3(-4, 3, 0));
        var off = ball.AddComponent<ContactLog>();
        var offRider = rider.AddComponent<ContactLog>();
        // Each mover carries a disabled log and, added after it, an enabled one, so the same touch
        // must pass over the first and still reach the second.
        var on = ball.AddComponent<ContactLog>();
        var onRider = rider.AddComponent<ContactLog>();
        off.Enabled = false;
        offRider.Enabled = false;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 0);
        rider.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 0);

        // Two seconds is ample: at 4 units/s the ball meets the post after 3 units and the rider
        // enters the zone after 2.5.
        f.Host.Frames(100);

        Assert.Equal(1, on.ContactsWith(post));
        Assert.Single(onRider.Triggers);
        Assert.Empty(off.Contacts);
        Assert.Empty(offRider.Triggers);
        Assert.Equal(0, off.FixedSteps);
    }

    [Fact]
    public void Switching_between_kinematic_and_dynamic_keeps_the_velocity()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.Zero;
        var ball = f.Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3, 0, 1);
        f.Host.Frames(5);
        rb.IsKinematic = true;
        Assert.Equal(new Vector3(3, 0, 1), rb.Velocity);
        float x = ball.Transform.Position.X;
        f.Host.Frames(10);
        Assert.Equal(new Vector3(3, 0, 1), rb.Velocity);
        // Ten frames of 0.02 s at 3 units/s carry the kinematic body 0.6 along x.
        Assert.Equal(x + 3 * 10 * 0.02f, ball.Transform.Position.X, 3);
        rb.IsKinematic = false;
        Assert.Equal(new Vector3(3, 0, 1), rb.Velocity);
        f.Host.Frames(5);
        Assert.Equal(3f, rb.Velocity.X, 3);
        Assert.Equal(1f, rb.Velocity.Z, 3);
    }
}
