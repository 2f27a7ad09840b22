/*
 * Checks how Camera.Main picks a camera as cameras are added, disabled, deactivated, copied and
 * destroyed. A tagged camera wins over untagged ones whatever their depth; within a group the
 * lowest depth wins, and then the one made first. The last test asks for the camera from an Awake
 * call during a scene load.
 */
namespace Tolva.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Depth is set after the component is added, so the order must follow a depth that changes on
    /// an existing camera.
    /// </summary>
    static Camera Make(string name, int depth, bool tagged)
    {
        var go = new GameObject(name) { Tag = tagged ? "MainCamera" : "" };
        var c = go.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void Main_is_the_lowest_tagged_enabled_camera_else_the_lowest_enabled_one()
    {
        using var f = new EngineFixture();
        Assert.Null(Camera.Main);
        var plain = Make("plain", -5, false);
        Assert.Same(plain, Camera.Main);
        var high = Make("high", 3, true);
        var low = Make("low", 1, true);
        Assert.Same(low, Camera.Main);
        low.Enabled = false;
        Assert.Same(high, Camera.Main);
        high.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
        high.GameObject.SetActive(true);
        // The copy takes over the tag, and depth 2 puts it ahead of the original at 3.
        var copy = EngineObject.Instantiate(high.GameObject).GetComponent<Camera>()!;
        copy.Depth = 2;
        Assert.Same(copy, Camera.Main);
        EngineObject.DestroyImmediate(copy.GameObject);
        Assert.Same(high, Camera.Main);
        // Ordered by depth, -5 before 3; the disabled low camera is left out.
        Assert.Equal(new[] { plain.GameObject, high.GameObject }, CameraRegistry.ActiveCameras(f.Runtime));
        // With no change in between, both calls must return the same list object rather than build
        // a new one.
        Assert.Same(CameraRegistry.ActiveCameras(f.Runtime), CameraRegistry.ActiveCameras(f.Runtime));
    }

    [Fact]
    public void Cameras_of_equal_depth_go_to_the_one_made_first()
    {
        using var f = new EngineFixture();
        var first = Make("first", 0, false);
        var second = Make("second", 0, false);
        Assert.Same(first, Camera.Main);
        var taggedFirst = Make("taggedFirst", 2, true);
        var taggedSecond = Make("taggedSecond", 2, true);
        // Depth 2 beats the untagged cameras at depth 0 because the tag is looked at first.
        Assert.Same(taggedFirst, Camera.Main);
        Assert.Equal(new[] { first.GameObject, second.GameObject, taggedFirst.GameObject, taggedSecond.GameObject },
            CameraRegistry.ActiveCameras(f.Runtime));
        taggedFirst.Enabled = false;
        Assert.Same(taggedSecond, Camera.Main);
    }

    sealed class AskInAwake : Component
    {
        public Camera? Seen;
        protected override void Awake() => Seen = Camera.Main;
    }

    [Fact]
    public void A_scene_finds_its_camera_while_it_wakes_whatever_the_order_of_its_objects()
    {
        using var f = new EngineFixture();
        AskInAwake asker = null!;
        Camera cam = null!;
        SceneManager.Register("CameraScene", _ =>
        {
            asker = new GameObject("first").AddComponent<AskInAwake>();
            cam = Make("camera", 0, true);
        });
        f.Runtime.LoadSceneNow("CameraScene");
        // The asker is made before the camera, so it can only have seen it if Awake waits until
        // the whole scene has been built.
        Assert.Same(cam, asker.Seen);
    }
}
