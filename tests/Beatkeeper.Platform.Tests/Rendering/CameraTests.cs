/*
 * Checks that a camera's conversions between screen, pointer, world and clip space agree with one
 * another and with the geometry. MakeCamera sets the screen size and the camera's pose and lens,
 * and the Windows data repeats checks in a tall and a wide window, both perspective and
 * orthographic. Screen points carry pixels in x and y, counted from the bottom left, and depth
 * along the camera's forward axis in z; pointer points count y from the top. The last test is
 * about which camera FindMain picks.
 */
using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.Rendering;

public class CameraTests
{
    private static (TestEngine Engine, Camera Camera) MakeCamera(int width, int height, Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var t = new TestEngine();
        t.Engine.Screen.Width = width;
        t.Engine.Screen.Height = height;
        var go = t.Add("Main Camera", typeof(Camera));
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.GetComponent<Camera>()!;
        cam.FieldOfView = 60f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 8f;
        return (t, cam);
    }

    /// <summary>
    /// The distance is over all three components, so for screen points the tolerance covers pixels
    /// and depth together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<int, int, bool> Windows => new()
    {
        { 540, 960, false },
        { 1920, 1080, false },
        { 540, 960, true },
        { 1920, 1080, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void ScreenCentreMapsToTheForwardAxisAtTheGivenDepth(int width, int height, bool ortho)
    {
        var (_, cam) = MakeCamera(width, height, new Vector3(1, 2, -10), new Vector3(10, 30, 0), ortho);
        var world = cam.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 10f));
        Near(cam.Transform.Position + (cam.Transform.Forward * 10f), world);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ScreenToWorldAndBackIsTheSamePoint(int width, int height, bool ortho)
    {
        var (_, cam) = MakeCamera(width, height, new Vector3(0, 1, -10), new Vector3(-15, 20, 5), ortho);
        foreach (var screen in new[] { new Vector3(0, 0, 10), new Vector3(width, height, 3), new Vector3(width * 0.2f, height * 0.9f, 25), new Vector3(17, height - 40, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            // Looser than the default because x and y are pixels here, up to 1920, and rounding
            // from both conversions adds up.
            Near(screen, cam.WorldToScreenPoint(world), 0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void WorldRightAndUpShowOnTheScreensRightAndTop(int width, int height, bool ortho)
    {
        var (_, cam) = MakeCamera(width, height, new Vector3(0, -6, -10), Vector3.Zero, ortho);
        var ahead = cam.WorldToScreenPoint(new Vector3(0, -6, 0));
        var right = cam.WorldToScreenPoint(new Vector3(1, -6, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, -5, 0));
        // The eye is 10 units before z = 0, so the point straight ahead shows at the screen centre
        // with depth 10.
        Near(new Vector3(width / 2f, height / 2f, 10f), ahead);
        Assert.True(right.X > ahead.X + 1f);
        Assert.Equal(ahead.Y, right.Y, 3);
        Assert.True(up.Y > ahead.Y + 1f); // y counts from the bottom edge
        // Counted from the top edge, the same higher point has a smaller y than the centre.
        Assert.True(cam.WorldToScreenPointTopLeft(new Vector3(0, -5, 0)).Y < height / 2f);
    }

    [Fact]
    public void PointerAtTheTopLeftCornerMapsUpAndToTheLeft()
    {
        var (_, cam) = MakeCamera(540, 960, new Vector3(0, 0, -10), Vector3.Zero);
        var corner = cam.PointerToWorldPoint(Vector2.Zero, 10f);
        // The field of view is vertical: half of 60° at depth 10 gives 10 × tan 30° ≈ 5.774, and
        // the 540:960 aspect makes half the width about 3.248.
        float halfHeight = MathF.Tan(30f * MathF.PI / 180f) * 10f;
        Near(new Vector3(-halfHeight * 540f / 960f, halfHeight, 0f), corner);
        Near(cam.ScreenToWorldPoint(new Vector3(0, 960, 10)), corner);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void MatricesGiveTheSameScreenPointsAsTheCamera(int width, int height, bool ortho)
    {
        var (_, cam) = MakeCamera(width, height, new Vector3(2, 1, -12), new Vector3(5, -25, 10), ortho);
        var viewProjection = cam.ViewProjectionMatrix;
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(3, -2, 4), new Vector3(-1, 5, 20) })
        {
            // Vector4.Transform treats the point as a row vector; w = 1 lets the translation
            // apply, and dividing by the resulting w brings visible points into the -1 to 1 range.
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var expected = cam.WorldToScreenPoint(world);
            // Maps -1 to pixel 0 and 1 to the full width; an ndc x of 0 in a 540 window gives 270.
            Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * width, 1);
            Assert.Equal(expected.Y, (ndc.Y + 1f) * 0.5f * height, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }

        var nearPoint = cam.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, cam.Near));
        var nearClip = Vector4.Transform(new Vector4(nearPoint, 1f), viewProjection);
        // The near plane comes out at depth -1, not 0, so the projection uses a depth range of -1
        // to 1.
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
    }

    [Fact]
    public void RayFromAScreenPointPassesThroughItsWorldPoints()
    {
        var (_, cam) = MakeCamera(540, 960, new Vector3(0, 0, -10), new Vector3(0, 15, 0));
        var screen = new Vector3(100, 700, 0);
        var ray = cam.ScreenPointToRay(screen);
        var atTen = cam.ScreenToWorldPoint(screen with { Z = 10f });
        var towardTen = Vector3.Normalize(atTen - ray.Origin);
        Near(ray.Direction, towardTen, 1e-4f);
        // The ray starts on the near plane, not at the eye, even though the given screen z is 0.
        Near(cam.ScreenToWorldPoint(screen with { Z = cam.Near }), ray.Origin);
    }

    [Fact]
    public void MainCameraIsTheTaggedOneElseTheFirstEnabled()
    {
        var t = new TestEngine();
        var plain = t.Add("plain", typeof(Camera)).GetComponent<Camera>()!;
        // Joins the scene after the plain camera, so the tag and not the order has to make it win.
        var tagged = new GameObject("tagged") { Tag = Camera.MainCameraTag };
        var main = tagged.AddComponent<Camera>();
        t.Scene.Add(tagged);

        Assert.Same(main, Camera.FindMain(t.Scene));
        tagged.SetActive(false);
        Assert.Same(plain, Camera.FindMain(t.Scene));
        plain.Enabled = false;
        Assert.Null(Camera.FindMain(t.Scene));
        // The tagged camera is found again while plain is still disabled: each call judges the
        // current state.
        tagged.SetActive(true);
        Assert.Same(main, Camera.FindMain(t.Scene));
    }
}
