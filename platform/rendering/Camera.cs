using System.Numerics;
using System.Runtime.CompilerServices;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// The eye through which the host draws the world: a perspective (or orthographic) view from the object's
/// position along its forward axis, over the whole window.
/// </summary>
/// <remarks>
/// <para><b>World and camera axes.</b> The world is left-handed, like the goal frame: an unrotated camera looks
/// down +z, with +x to its right and +y up, so world +x shows to the right of the screen. Camera space has
/// the same handedness: x = <see cref="Transform.Right"/>, y = <see cref="Transform.Up"/>,
/// z = <see cref="Transform.Forward"/> (the depth). The object's scale does not affect the view.</para>
/// <para><b>Screen points</b> are (x, y, z): x pixels from the window's left edge, y pixels from its BOTTOM edge,
/// z the depth in world units along the camera's forward axis. (0, 0) is the bottom-left corner,
/// (width, height) the top-right one, (width / 2, height / 2) the centre. The pointer of
/// <see cref="Beatkeeper.Platform.Input.InputState"/> is top-left with y down: use the "TopLeft" methods for
/// it, or y = height − pointer.Y.</para>
/// <para><b>Matrices</b> are System.Numerics row-vector matrices (v × M), like <see cref="Transform.LocalToWorldMatrix"/>:
/// clip = worldPoint × <see cref="ViewMatrix"/> × <see cref="ProjectionMatrix"/>. The projection gives OpenGL clip
/// space: after dividing by w, x runs −1 (left) to +1 (right), y −1 (bottom) to +1 (top), z −1 at
/// <see cref="Near"/> to +1 at <see cref="Far"/>. A column-vector API (rlgl) takes the transposes.</para>
/// <para><b>Drawing with Raylib's Camera3D</b> (right-handed): mirror every world point and direction in z,
/// R(x, y, z) = (x, y, −z). Camera3D.position = R(camera position), target = R(position + forward),
/// up = R(up), fovy = <see cref="FieldOfView"/>; a model's transform (row-vector) is
/// LocalToWorldMatrix × diag(1, 1, −1, 1). The picture is then identical to the one given by these matrices,
/// with world +x on the screen's right. Meshes are wound so that their front faces run counter-clockwise on
/// screen in both ways, which is what OpenGL's default back-face culling keeps (see <see cref="Mesh"/>).</para>
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly ConditionalWeakTable<Scene, List<Camera>> EnabledByScene = new();

    private Scene? _registeredIn;

    /// <summary>False: perspective (<see cref="FieldOfView"/>); true: orthographic (<see cref="OrthographicSize"/>).</summary>
    public bool Orthographic { get; set; }

    /// <summary>The vertical field of view of a perspective camera, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of an orthographic camera's view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The nearest depth drawn, in world units in front of the camera.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>The farthest depth drawn.</summary>
    public float Far { get; set; } = 1000f;

    /// <summary>The colour the window is cleared to before this camera draws.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Whether this camera clears the window to <see cref="BackgroundColor"/> (false: draws over what is there).</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Cameras draw in ascending depth; later ones on top.</summary>
    public float Depth { get; set; }

    /// <summary>The layers this camera shows, one bit per <see cref="GameObject.Layer"/>; all by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The window width in pixels (the engine's screen; 1080 while not in a loaded scene).</summary>
    public int PixelWidth => Scene?.EngineOrNull?.Screen.Width ?? 1080;

    /// <summary>The window height in pixels (the engine's screen; 1920 while not in a loaded scene).</summary>
    public int PixelHeight => Scene?.EngineOrNull?.Screen.Height ?? 1920;

    /// <summary>Width over height of the window.</summary>
    public float Aspect => AspectOf(PixelWidth, PixelHeight);

    /// <summary>World to camera space (x right, y up, z forward), row-vector.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Camera space to OpenGL clip space for the current window, row-vector.</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    /// <summary><see cref="ViewMatrix"/> × <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// The camera that game code means by "the main camera" in <paramref name="scene"/>: the first enabled
    /// camera on an active object tagged <see cref="MainCameraTag"/>, else the first enabled camera, else null.
    /// "First" is the order in which the cameras were enabled.
    /// </summary>
    public static Camera? FindMain(Scene? scene)
    {
        if (scene is null || !EnabledByScene.TryGetValue(scene, out var cameras) || cameras.Count == 0) return null;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].GameObject.Tag == MainCameraTag) return cameras[i];
        }

        return cameras[0];
    }

    /// <summary>True when this camera shows objects of <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Camera space to OpenGL clip space for a view of width/height <paramref name="aspect"/>.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f)) aspect = 1f;
        float n = Near;
        float f = Far;
        float depthScale = f - n == 0f ? 1f : 1f / (f - n);
        var m = default(Matrix4x4);
        if (Orthographic)
        {
            float halfHeight = OrthographicSize == 0f ? 1f : OrthographicSize;
            m.M11 = 1f / (halfHeight * aspect);
            m.M22 = 1f / halfHeight;
            m.M33 = 2f * depthScale;
            m.M43 = -(f + n) * depthScale;
            m.M44 = 1f;
        }
        else
        {
            float tan = TanHalfFov();
            m.M11 = 1f / (tan * aspect);
            m.M22 = 1f / tan;
            m.M33 = (f + n) * depthScale;
            m.M34 = 1f; // w = depth
            m.M43 = -2f * f * n * depthScale;
        }

        return m;
    }

    /// <summary>The world point seen at a screen point (x from the left, y from the bottom, z = depth) of the current window.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, PixelWidth, PixelHeight);

    /// <summary>The world point seen at a screen point of a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, int width, int height)
    {
        var local = ScreenToCameraSpace(screen, width, height);
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>
    /// Like <see cref="ScreenToWorldPoint(Vector3)"/> for a point whose y is counted from the TOP edge
    /// (the pointer's convention): x and y in window pixels, z the depth.
    /// </summary>
    public Vector3 ScreenToWorldPointTopLeft(Vector3 topLeftScreen) =>
        ScreenToWorldPoint(new Vector3(topLeftScreen.X, PixelHeight - topLeftScreen.Y, topLeftScreen.Z));

    /// <summary>The pointer's world point at <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 PointerToWorldPoint(Vector2 pointerTopLeft, float depth) =>
        ScreenToWorldPointTopLeft(new Vector3(pointerTopLeft, depth));

    /// <summary>
    /// Where a world point shows on the current window: x from the left, y from the bottom (pixels), z its depth
    /// along the camera's forward axis (negative behind the camera, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelWidth, PixelHeight);

    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.Rotation));
        float aspect = AspectOf(width, height);
        float halfHeight = Orthographic ? OrthographicSize : TanHalfFov() * local.Z;
        float halfWidth = halfHeight * aspect;
        float ndcX = local.X / halfWidth;
        float ndcY = local.Y / halfHeight;
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, local.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint(Vector3)"/> with y counted from the top edge.</summary>
    public Vector3 WorldToScreenPointTopLeft(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X, PixelHeight - s.Y, s.Z);
    }

    /// <summary>
    /// The ray from the camera through a screen point (x from the left, y from the bottom; z is ignored):
    /// it starts on the near plane and points away from the camera.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(screen, PixelWidth, PixelHeight);

    public Ray ScreenPointToRay(Vector3 screen, int width, int height)
    {
        var t = Transform;
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Near), width, height);
        var direction = Orthographic ? t.Forward : origin - t.Position;
        return new Ray(origin, direction);
    }

    protected internal override void OnEnable()
    {
        var scene = Scene;
        if (scene is null) return;
        _registeredIn = scene;
        var list = EnabledByScene.GetOrCreateValue(scene);
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_registeredIn is not null && EnabledByScene.TryGetValue(_registeredIn, out var list)) list.Remove(this);
        _registeredIn = null;
    }

    private Vector3 ScreenToCameraSpace(Vector3 screen, int width, int height)
    {
        float w = width > 0 ? width : 1;
        float h = height > 0 ? height : 1;
        float ndcX = (2f * screen.X / w) - 1f;
        float ndcY = (2f * screen.Y / h) - 1f;
        float halfHeight = Orthographic ? OrthographicSize : TanHalfFov() * screen.Z;
        float halfWidth = halfHeight * AspectOf(width, height);
        return new Vector3(ndcX * halfWidth, ndcY * halfHeight, screen.Z);
    }

    private float TanHalfFov() => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179.9f) * (MathF.PI / 360f));

    private static float AspectOf(int width, int height) => width > 0 && height > 0 ? (float)width / height : 1f;
}
