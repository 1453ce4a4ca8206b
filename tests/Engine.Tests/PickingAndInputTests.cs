/*
 * Checks how pointer positions become world points, which collider lies under a point, and in
 * which frame a press or release shows. The picking and camera tests ask right after placing their
 * objects, without a step. The input test queues simulated events and needs a World.Step before
 * each can be read.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests;

public class PickingAndInputTests : WorldTest
{
    static BoxCollider2D Box(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void Picking_returns_the_nearest_shape_at_the_point()
    {
        var far = Box("far", new Vector3(2, 2, 0));
        var near = Box("near", new Vector3(2, 2, -1));
        Box("other", new Vector3(5, 5, -2));
        // The point is inside both boxes centred on (2, 2). The one at z -1 wins over z 0, so a
        // lower z is nearer; "other" is lower still but does not cover the point.
        Assert.Same(near, Physics2D.OverlapPoint(new Vector2(2.3f, 1.8f)));
        Assert.Equal([near, far], Physics2D.OverlapPointAll(new Vector2(2, 2)));
        near.gameObject.SetActive(false);
        Assert.Same(far, Physics2D.OverlapPoint(new Vector2(2, 2)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.6f, 2)));
    }

    [Fact]
    public void The_camera_maps_screen_pixels_with_y_up_to_world_points()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.transform.position = new Vector3(3, 3, -10);
        var centre = cam.ScreenToWorldPoint(new Vector3(640, 360, 0));
        Assert.Equal(3f, centre.X, 3);
        Assert.Equal(3f, centre.Y, 3);
        var up = cam.ScreenToWorldPoint(new Vector3(640, 360 + 72, 0)); // 72 px = one unit at 720 px for 10 units
        Assert.Equal(4f, up.Y, 3);
        // One unit right of the camera and one below it: 640 + 72 = 712 and 360 - 72 = 288.
        // Rounding removes float error.
        var back = cam.WorldToScreenPoint(new Vector3(4, 2, 0));
        Assert.Equal(new Vector2(712, 288), new Vector2(MathF.Round(back.X), MathF.Round(back.Y)));
    }

    [Fact]
    public void Pointer_down_and_up_are_seen_in_the_frames_they_happen()
    {
        var sim = Input.simulated;
        sim.Press(new Vector2(10, 20));
        World.Step(Frame);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        // The down flag lasts for a single frame, while the held state stays until the release.
        World.Step(Frame);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        sim.Release(new Vector2(30, 20));
        World.Step(Frame);
        Assert.True(Input.GetMouseButtonUp(0));
        sim.PressKey(KeyCode.Escape);
        World.Step(Frame);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        World.Step(Frame);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
    }
}
