/*
 * Checks that the camera's projection from world to screen and its ray from screen to world agree
 * with each other, on a 1280 x 720 screen that MakeCamera sets up under a fresh host.
 */
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 pos, Vector3 euler)
    {
        new GameHost(new HostOptions { strict = true });
        Screen.width = 1280;
        Screen.height = 720;
        var go = new GameObject("cam");
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Point_ahead_lands_at_the_centre_and_right_is_right()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(cam, Camera.main);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z carries the distance in front of the camera, here 10, while X and Y are pixels.
        Assert.Equal(10f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(2, 1, 10));
        // Y grows upwards: a point 1 m above the axis lands above 360.
        Assert.True(right.X > 640f && right.Y > 360f, $"{right}");
    }

    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(640f, 360f)]
    [InlineData(1200f, 50f)]
    public void Screen_ray_passes_back_through_the_same_pixel(float x, float y)
    {
        var cam = MakeCamera(new Vector3(3, 8, -12), new Vector3(25, 10, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Any distance along the ray should project to the same pixel; 15 is just one sample.
        var p = cam.WorldToScreenPoint(ray.GetPoint(15f));
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
    }
}
