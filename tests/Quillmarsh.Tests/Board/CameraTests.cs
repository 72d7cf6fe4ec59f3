/*
 * Checks the orthographic and the perspective battle camera: how they frame the board on screen,
 * how screen points map back to cells, and which of them is active. Battle starts a game with the
 * camera type already in the preferences, and the tests then read World.ActiveCamera or the two
 * cameras of the CameraGroup. The active camera depends on two things together, the saved setting
 * and whether the battle view is on. The large size is a separate state that changes both cameras.
 */
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.Board;

public class CameraTests
{
    /// <summary>
    /// The preference is set through the constructor, before the game starts, so the battle opens
    /// with the wanted camera: 0 is orthographic, 1 is perspective.
    /// </summary>
    private static TestGame Battle(bool ortho)
    {
        var g = new TestGame(presetPreferences: p => p.SetInt("Settings_CameraType", ortho ? 0 : 1));
        g.StartNormal(MapDifficulty.Easy, 0);
        return g;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Both_cameras_frame_the_board_in_its_band_with_row_0_on_top_and_column_0_on_the_left(bool ortho, bool large)
    {
        var g = Battle(ortho);
        if (large) g.B.CameraGroup.Set_LargeSize();
        var cam = g.World.ActiveCamera;
        Assert.NotNull(cam);
        Assert.Equal(ortho, cam!.IsOrthographic);
        Assert.Equal(1080f, cam.ViewportWidth);
        Assert.Equal(1920f, cam.ViewportHeight);

        Vector3 S(int cell) => cam.WorldToScreen(g.B.WorldPositionGroup.Get_TilePosition(cell));
        // The four corner cells. If these lie inside the band, the cells between them do too.
        foreach (int cell in new[] { 0, 6, 42, 48 })
        {
            var s = S(cell);
            Assert.InRange(s.X, 40f, 1040f);
            Assert.InRange(s.Y, 280f, 1300f);
            Assert.InRange(s.Z, 0f, 1f);
        }
        // Screen Y grows downwards, so the top row has the smaller Y.
        Assert.True(S(0).X < S(6).X && S(42).X < S(48).X, "column 0 is on the left");
        Assert.True(S(0).Y < S(42).Y && S(6).Y < S(48).Y, "row 0 is at the top");

        // the board's outer edge stays inside the band too, and fills its width unless zoomed out
        float e = CameraGroup.BoardHalfExtent;
        // Corners of the board's outer edge, beyond the centres of the corner cells tested above.
        // The limits are half a pixel wider to allow for rounding.
        var edges = new[] { new Vector3(-e, 0, e), new Vector3(e, 0, e), new Vector3(-e, 0, -e), new Vector3(e, 0, -e) }.Select(cam.WorldToScreen).ToList();
        Assert.All(edges, s => { Assert.InRange(s.X, 39.5f, 1040.5f); Assert.InRange(s.Y, 279.5f, 1300.5f); });
        float width = edges.Max(s => s.X) - edges.Min(s => s.X);
        // The band is 1000 wide and 1020 high. Whichever side runs out first limits the zoom, so
        // filling one of them is enough.
        if (!large) Assert.True(width > 980f || edges.Max(s => s.Y) - edges.Min(s => s.Y) > 1000f, "the board fills its band");
        else Assert.InRange(width, 600f, 1000.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screen_point_over_a_cell_comes_back_to_that_cell_on_the_ground(bool ortho)
    {
        var g = Battle(ortho);
        var cam = g.World.ActiveCamera!;
        var board = g.B.WorldPositionGroup;
        foreach (int cell in new[] { 0, 10, 24, 38, 48 })
        {
            var s = cam.WorldToScreen(board.Get_TilePosition(cell));
            // Projects a cell centre to the screen and casts it back to height 0, where the
            // centres lie, so the hit must be the starting point again.
            Assert.True(cam.ScreenToGround(new Vector2(s.X, s.Y), 0f, out var hit));
            Assert.Equal(cell, board.Get_CellIndexAt(hit));
            Assert.True(Vector3.Distance(hit, board.Get_TilePosition(cell)) < 0.01f);
        }
    }

    [Fact]
    public void The_camera_setting_switches_between_exactly_one_of_the_two()
    {
        var g = Battle(ortho: true);
        var cg = g.B.CameraGroup;
        Assert.Same(cg.GameCameraOrtho, g.World.ActiveCamera);
        Assert.True(cg.GameCameraOrtho.ActiveSelf);
        Assert.False(cg.GameCameraPerspective.ActiveSelf);

        var settings = g.B.UIManager.SettingsPopupPanel;
        settings.Open();
        // The click has to do two things at once: store the new type and swap the active camera.
        Assert.True(settings.CameraButton.Click());
        Assert.Equal(1, g.World.Preferences.GetInt("Settings_CameraType"));
        Assert.Same(cg.GameCameraPerspective, g.World.ActiveCamera);
        Assert.False(cg.GameCameraOrtho.ActiveSelf);
        Assert.True(cg.GameCameraPerspective.ActiveSelf);

        Assert.True(settings.CameraButton.Click());
        Assert.Same(cg.GameCameraOrtho, g.World.ActiveCamera);
    }

    [Fact]
    public void No_battle_camera_is_active_outside_battle_even_when_the_setting_changes()
    {
        var g = new TestGame(presetPreferences: p => p.SetInt("Settings_CameraType", 1));
        Assert.Null(g.World.ActiveCamera);
        Assert.False(g.B.WorldPositionGroup.ActiveInHierarchy);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.UIManager.SettingsPopupPanel.Open(fromLobby: true);
        // Turns the stored 1 into 0 while no battle is shown. The choice must be kept without
        // activating a camera, and it shows only when the battle view comes on below.
        g.B.UIManager.SettingsPopupPanel.CameraButton.Click();
        Assert.Null(g.World.ActiveCamera);
        Assert.False(g.B.CameraGroup.GameCameraOrtho.ActiveSelf);

        g.B.CameraGroup.Set_BattleView(true);
        Assert.Same(g.B.CameraGroup.GameCameraOrtho, g.World.ActiveCamera);
        Assert.True(g.B.WorldPositionGroup.ActiveInHierarchy);
        g.B.CameraGroup.Set_BattleView(false);
        Assert.Null(g.World.ActiveCamera);
        Assert.False(g.B.WorldPositionGroup.ActiveInHierarchy);
    }

    [Fact]
    public void The_large_size_zooms_both_cameras_out_to_the_given_size_and_position()
    {
        var g = Battle(ortho: true);
        var cg = g.B.CameraGroup;
        // Both sizes are read first, because the large size must also change the camera that is
        // not active.
        float orthoBefore = cg.GameCameraOrtho.OrthographicSize;
        float distBefore = cg.GameCameraPerspective.LocalPosition.Length();
        cg.Set_LargeSize();
        Assert.True(cg.IsLargeSize);
        Assert.Equal(7.5f, cg.GameCameraOrtho.OrthographicSize);
        Assert.True(orthoBefore < 7.5f);
        Assert.Equal(new Vector3(0f, 11.21f, 11.85f), cg.GameCameraPerspective.LocalPosition);
        // The new position is about 16.3 from the local origin, so a longer distance means zoomed
        // out.
        Assert.True(distBefore < cg.GameCameraPerspective.LocalPosition.Length());
        // the perspective camera stays behind the near rows, looking down at the board
        Assert.True(cg.GameCameraPerspective.Position.Z < 0f && cg.GameCameraPerspective.Forward.Y < 0f);
    }

    [Fact]
    public void Tall_narrow_screens_get_the_large_size_at_start()
    {
        // 800 by 2400 is a ratio of 0.33 against 0.56 for the 1080 by 1920 default, which serves
        // as the counterexample.
        var w = new World(7);
        var b = Binder.Boot(w, new GameOptions { ScreenWidth = 800, ScreenHeight = 2400 });
        Assert.True(b.CameraGroup.IsLargeSize);
        Assert.False(new TestGame().B.CameraGroup.IsLargeSize);
    }
}
