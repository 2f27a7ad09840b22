/*
 * Runs a tween component frame by frame and checks the transform it moves: steady speed and exact
 * arrival, adding up of durations, zero durations and unwrapping of angles. Each test builds its
 * own host, gets a component from Make and lets time pass with h.Frames. The expected numbers rest
 * on a frame of 0.1 s. StartChannel sets a goal and a time but leaves the transform alone until
 * the next frame, so the order start, frames, assert matters.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;

namespace Tolva.Game.Tests;

public class TransformTweenTests
{
    /// <summary>
    /// Decimal places, so that float sums of 0.1 s steps still compare equal.
    /// </summary>
    const int Precision = 3;

    static TolvaTransformTween Make(EffectsHost h)
    {
        var go = new GameObject("Mover");
        var tw = go.AddComponent<TolvaTransformTween>();
        Assert.False(tw.NeedsTween(TolvaTransformTween.LocalPosition, Vector3.One)); // no target before the first frame
        // The first frame supplies the target; until then NeedsTween says no even for a goal that
        // differs.
        h.Frames(1);
        Assert.Same(go.Transform, tw.target);
        return tw;
    }

    [Fact]
    public void A_channel_moves_at_constant_speed_and_ends_exactly_on_its_goal()
    {
        using var h = new EffectsHost();
        var tw = Make(h);
        tw.StartChannel(TolvaTransformTween.LocalPosition, new Vector3(10, 0, -5), 1f);
        var xs = new List<float>();
        // 10 units in 1 s at 0.1 s a frame gives 1, 2, ... 10.
        for (int i = 0; i < 10; i++) { h.Frames(1); xs.Add(tw.Transform.LocalPosition.X); }
        for (int i = 0; i < 10; i++) Assert.Equal(i + 1f, xs[i], Precision);
        // No tolerance: ten added steps could stop a hair off, so the last one must land on the
        // goal itself.
        Assert.Equal(new Vector3(10, 0, -5), tw.Transform.LocalPosition);
        Assert.False(tw.IsActive(TolvaTransformTween.LocalPosition));
        h.Frames(3);
        Assert.Equal(new Vector3(10, 0, -5), tw.Transform.LocalPosition);
    }

    [Fact]
    public void Starting_adds_time_to_what_is_left_and_equal_goals_start_nothing()
    {
        using var h = new EffectsHost();
        var tw = Make(h);
        const int c = TolvaTransformTween.WorldPosition;
        tw.StartChannel(c, Vector3.Zero, 1f); // already there
        Assert.False(tw.IsActive(c));
        tw.MoveTo(new Vector3(0, 4, 0), 1f);
        h.Frames(7);
        // Seven frames use 0.7 s of the 1 s.
        Assert.Equal(0.3f, tw.TimeLeft(c), Precision);
        tw.MoveTo(new Vector3(0, 4, 0), 5f); // the running goal: no time added
        Assert.Equal(0.3f, tw.TimeLeft(c), Precision);
        tw.MoveTo(new Vector3(0, -2, 0), 1f);
        // A new goal adds its second to the 0.3 s left, which the 13 frames below use up.
        Assert.Equal(1.3f, tw.TimeLeft(c), Precision);
        Assert.Equal(new Vector3(0, -2, 0), tw.Goal(c));
        h.Frames(13);
        Assert.Equal(-2f, tw.Transform.Position.Y, Precision);
        Assert.True(tw.NeedsTween(9, Vector3.Zero)); // an unknown channel always asks
    }

    [Fact]
    public void A_duration_of_zero_jumps_on_the_next_frame_and_an_idle_component_moves_nothing()
    {
        using var h = new EffectsHost();
        var tw = Make(h);
        tw.Transform.LocalScale = new Vector3(2, 2, 2);
        h.Frames(5);
        Assert.Equal(new Vector3(2, 2, 2), tw.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, tw.Transform.Position);
        tw.StartChannel(TolvaTransformTween.LocalScale, new Vector3(400, 1, 1), 0f);
        Assert.Equal(new Vector3(2, 2, 2), tw.Transform.LocalScale);
        h.Frames(1);
        Assert.Equal(new Vector3(400, 1, 1), tw.Transform.LocalScale); // never unwrapped
    }

    /// <summary>
    /// Threshold 250: 350 to 10 is 340 apart, so a turn is added and 370 is only 20 away. 100 to
    /// 340 is 240 apart and stays. 10 to 260 is exactly 250 apart and becomes -100, so the
    /// threshold itself counts. Threshold 0 turns unwrapping off.
    /// </summary>
    [Theory]
    [InlineData(250f, 350f, 10f, 370f)]
    [InlineData(250f, 2f, 370f, 10f)]
    [InlineData(250f, 100f, 340f, 340f)] // closer than the threshold
    [InlineData(250f, 10f, 260f, -100f)]
    [InlineData(0f, 350f, 10f, 10f)]
    public void Rotation_goals_are_unwrapped_by_whole_turns(float threshold, float current, float goal, float unwrapped)
    {
        using var h = new EffectsHost();
        var tw = Make(h);
        tw.angleWrapThreshold = threshold;
        tw.StartChannel(TolvaTransformTween.LocalAngles, new Vector3(0, 0, goal), 1f);
        tw.UnwrapAngles(TolvaTransformTween.LocalAngles, new Vector3(0, 0, current));
        Assert.Equal(unwrapped, tw.Goal(TolvaTransformTween.LocalAngles).Z, Precision);
    }

    [Theory]
    [InlineData(250f, 0f)]   // forward 20 degrees: half way is 360, the upright angle
    [InlineData(0f, 180f)]   // back 340 degrees: half way is 180
    public void A_turn_from_350_to_10_takes_the_short_way_only_with_unwrapping(float threshold, float halfWay)
    {
        using var h = new EffectsHost();
        var tw = Make(h);
        tw.angleWrapThreshold = threshold;
        tw.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        // 0.2 s is two frames, so the first ends half way: 360 between 350 and 370, or 180 between
        // 350 and 10.
        tw.StartChannel(TolvaTransformTween.LocalAngles, new Vector3(0, 0, 10), 0.2f);
        h.Frames(1);
        // A quaternion and its negative are the same rotation, so an absolute dot product of 1
        // means equal, whatever whole turns the angles carry.
        float angle = Quaternion.Dot(tw.Transform.LocalRotation, Maths.FromEuler(new Vector3(0, 0, halfWay)));
        Assert.Equal(1f, MathF.Abs(angle), Precision);
        h.Frames(1);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(tw.Transform.LocalRotation, Maths.FromEuler(new Vector3(0, 0, 10)))), Precision);
    }
}
