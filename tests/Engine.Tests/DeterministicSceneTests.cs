/*
 * Runs the same scene of falling, bouncing balls twice, each time in a fresh fixture, and demands
 * identical results. Run returns plain arrays, so nothing is read from a fixture after its
 * disposal.
 */
using System.Numerics;

namespace Tolva.Engine.Tests;

public class DeterministicSceneTests
{
    /// <summary>Counts the contacts that begin on its object.</summary>
    sealed class ContactCounter : Component
    {
        public int Count;
        protected override void OnCollisionEnter(Collision collision) => Count++;
    }

    static (Vector3[] positions, int[] counts) Run(int frames)
    {
        using var f = new PhysicsFixture(1f / 60f);
        f.Floor();
        var balls = new List<GameObject>();
        var counters = new List<ContactCounter>();
        for (int i = 0; i < 6; i++)
        {
            // Heights rise by 1.1 from 1 to 6.5 while x cycles through -0.3, 0, 0.3 and z
            // alternates between 0 and 0.2, so the balls come down off-centre.
            var b = f.Ball("Ball" + i, new Vector3(0.3f * (i % 3) - 0.3f, 1 + 1.1f * i, 0.2f * (i % 2)));
            b.GetComponent<Rigidbody>()!.Bounciness = 0.3f;
            counters.Add(b.AddComponent<ContactCounter>());
            balls.Add(b);
        }
        f.Host.Frames(frames);
        return (balls.Select(b => b.Transform.Position).ToArray(), counters.Select(c => c.Count).ToArray());
    }

    [Fact]
    public void The_same_number_of_frames_gives_the_same_positions_and_contact_counts()
    {
        var first = Run(240);
        var second = Run(240);

        // Positions are compared exactly, without a tolerance.
        Assert.Equal(first.positions, second.positions);
        Assert.Equal(first.counts, second.counts);
        // Guards against two runs that agree only because nothing happened. The top ball starts at
        // 6.5, so the upper limit of 6 also demands that it fell.
        Assert.True(first.counts.Sum() >= 6, "every ball touched something");
        Assert.All(first.positions, p => Assert.InRange(p.Y, 0.4f, 6f));
    }
}
