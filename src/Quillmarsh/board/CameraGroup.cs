using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Board;

/// <summary>
/// The two battle cameras: an orthographic "2D" one looking steeply down and a perspective "3D" one tilted
/// towards the player. Both draw into the 1080 x 1920 reference canvas and frame the 7 x 7 board inside the
/// band between the top bar and the arcana strip, row 0 at the top and column 0 at the left. Only one is
/// ever active, and none outside battle.
/// </summary>
public sealed class CameraGroup : Manager
{
    // the framing, in one place
    public const float ViewportWidth = 1080f, ViewportHeight = 1920f;
    public const float BandTop = 280f, BandBottom = 1300f, SideMargin = 40f;
    public const float OrthoPitch = 70f;
    public const float OrthoDistance = 30f;
    public const float PerspectivePitch = 55f;
    public const float PerspectiveFieldOfView = 40f;
    /// <summary>The board's outer edge from its centre: three pitches and half a cell.</summary>
    public const float BoardHalfExtent = WorldPositionGroup.CellPitch * 3.5f;
    public const float LargeOrthographicSize = 7.5f;
    public static readonly Vector3 LargePerspectiveLocalPosition = new(0f, 11.21f, 11.85f);

    public readonly Camera GameCameraOrtho;
    public readonly Camera GameCameraPerspective;
    /// <summary>Sits on the board centre facing the player, so the perspective camera's local position reads as (0, height, distance back).</summary>
    public readonly SceneObject PerspectivePivot;

    private readonly Vector3[] corners = new Vector3[4];
    private bool isBattleView;

    public bool IsLargeSize { get; private set; }
    public bool IsBattleView => isBattleView;

    public CameraGroup(Binder binder) : base(binder, "CameraGroup")
    {
        var centre = binder.WorldPositionGroup.Position;
        float e = BoardHalfExtent;
        corners[0] = centre + new Vector3(-e, 0f, e);
        corners[1] = centre + new Vector3(e, 0f, e);
        corners[2] = centre + new Vector3(-e, 0f, -e);
        corners[3] = centre + new Vector3(e, 0f, -e);

        GameCameraOrtho = new Camera(World, "GameCameraOrtho", this)
        {
            IsOrthographic = true, ViewportWidth = ViewportWidth, ViewportHeight = ViewportHeight, NearClip = 0.1f, FarClip = 100f,
        };
        GameCameraOrtho.Rotation = MathUtil.FromEuler(OrthoPitch, 0f, 0f);
        GameCameraOrtho.Position = centre - GameCameraOrtho.Forward * OrthoDistance;
        Fit_OrthographicSize();

        PerspectivePivot = new SceneObject(World, "PerspectivePivot", this) { LocalEulerAngles = new Vector3(0f, 180f, 0f) };
        PerspectivePivot.Position = centre;
        GameCameraPerspective = new Camera(World, "GameCameraPerspective", PerspectivePivot)
        {
            IsOrthographic = false, FieldOfView = PerspectiveFieldOfView, ViewportWidth = ViewportWidth, ViewportHeight = ViewportHeight,
            NearClip = 0.1f, FarClip = 100f,
        };
        Fit_PerspectiveDistance();
        Update_Camera();
    }

    /// <summary>Shows the camera the settings ask for; outside battle no 3D camera is active at all.</summary>
    public void Update_Camera()
    {
        bool ortho = Binder.UIManager.SettingsPopupPanel?.IsCameraOrtho ?? true;
        GameCameraOrtho.SetActive(isBattleView && ortho);
        GameCameraPerspective.SetActive(isBattleView && !ortho);
        World.ActiveCamera = !isBattleView ? null : ortho ? GameCameraOrtho : GameCameraPerspective;
    }

    /// <summary>The board and its cameras exist only on the battle screen.</summary>
    public void Set_BattleView(bool isBattle)
    {
        isBattleView = isBattle;
        Binder.WorldPositionGroup.SetActive(isBattle);
        Update_Camera();
    }

    /// <summary>
    /// For tall, narrow screens: the orthographic size becomes 7.5 and the perspective camera moves to
    /// (0, 11.21, 11.85) from the board centre, both still aimed at the board and centred in the band, so
    /// the board shrinks inside its band with room to spare.
    /// </summary>
    public void Set_LargeSize()
    {
        IsLargeSize = true;
        GameCameraOrtho.OrthographicSize = LargeOrthographicSize;
        Centre_InBand(GameCameraOrtho);
        Place_Perspective(LargePerspectiveLocalPosition);
    }

    /// <summary>The camera of the current setting, whether or not the battle is showing.</summary>
    public Camera Get_SelectedCamera() =>
        (Binder.UIManager.SettingsPopupPanel?.IsCameraOrtho ?? true) ? GameCameraOrtho : GameCameraPerspective;

    // ---- framing --------------------------------------------------------------------------------

    private void Fit_OrthographicSize()
    {
        var cam = GameCameraOrtho;
        cam.LensShift = Vector2.Zero;
        cam.OrthographicSize = 5f;
        var (w, h, _, _) = Projected_Bounds(cam);
        // on screen an orthographic board grows in proportion to 1 / size
        float k = MathF.Max(w / (ViewportWidth - 2f * SideMargin), h / (BandBottom - BandTop));
        cam.OrthographicSize = 5f * k;
        Centre_InBand(cam);
    }

    private void Fit_PerspectiveDistance()
    {
        // the nearest distance at which the whole board fits inside the band and the side margins
        float lo = 1f, hi = 100f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2f;
            Place_Perspective(Pitched(mid), centre: false);
            var (w, h, _, _) = Projected_Bounds(GameCameraPerspective);
            if (w <= ViewportWidth - 2f * SideMargin && h <= BandBottom - BandTop) hi = mid;
            else lo = mid;
        }
        Place_Perspective(Pitched(hi));
    }

    private static Vector3 Pitched(float distance)
    {
        float p = PerspectivePitch * MathUtil.Deg2Rad;
        return new Vector3(0f, distance * MathF.Sin(p), distance * MathF.Cos(p));
    }

    private void Place_Perspective(Vector3 localPosition, bool centre = true)
    {
        var cam = GameCameraPerspective;
        cam.LocalPosition = localPosition;
        cam.LocalRotation = MathUtil.LookRotation(-localPosition);
        if (centre) Centre_InBand(cam);
        else cam.LensShift = Vector2.Zero;
    }

    /// <summary>Shifts the lens so the board's projected box sits in the middle of the band.</summary>
    private void Centre_InBand(Camera cam)
    {
        cam.LensShift = Vector2.Zero;
        var (_, _, cx, cy) = Projected_Bounds(cam);
        cam.LensShift = new Vector2((ViewportWidth / 2f - cx) / ViewportWidth, ((BandTop + BandBottom) / 2f - cy) / ViewportHeight);
    }

    private (float W, float H, float CentreX, float CentreY) Projected_Bounds(Camera cam)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var s = cam.WorldToScreen(c);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return (maxX - minX, maxY - minY, (minX + maxX) / 2f, (minY + maxY) / 2f);
    }
}
