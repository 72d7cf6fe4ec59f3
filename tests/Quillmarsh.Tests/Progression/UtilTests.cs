/*
 * Exercises the Util helpers: random draws, shuffling, enum stepping, angles, canvas projection,
 * alpha changes and save requests. The random helpers take their generator as an argument, so a
 * test controls the outcome through the seed, and CsCheck supplies many seeds and ranges. The
 * projection and alpha tests build a bare World and Canvas, while the generator and save tests go
 * through a whole TestGame. No state is shared between tests.
 */
using System.Numerics;
using CsCheck;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Progression;

public class UtilTests
{
    [Fact]
    public void Random_helpers_stay_in_their_ranges_and_respect_certain_chances()
    {
        // The span starts at 1 because the upper bound is exclusive: with min 5 and span 1 the
        // integer draw can give just 5.
        Gen.Select(Gen.Int, Gen.Int[-1000, 1000], Gen.Int[1, 1000]).Sample((seed, min, span) =>
        {
            var r = new Random(seed);
            int i = Util.Get_RandomInt(r, min, min + span);
            Assert.InRange(i, min, min + span - 1);
            float f = Util.Get_RandomFloat(r, min, min + span);
            Assert.True(f >= min && f < min + span, $"{f} outside [{min}, {min + span})");
            Assert.False(Util.Get_RandomResult(r, 0, span));
            Assert.True(Util.Get_RandomResult(r, span, span));
            Assert.False(Util.Get_RandomResult(r, 0f, 1f));
            Assert.True(Util.Get_RandomResult(r, 1f, 1f));
        }, iter: 300);
    }

    [Fact]
    public void A_quarter_chance_wins_about_a_quarter_of_the_time()
    {
        var r = new Random(7);
        int wins = Enumerable.Range(0, 4000).Count(_ => Util.Get_RandomResult(r, 0.25f, 1f));
        // The mean is 4000 × 0.25 = 1000 with a standard deviation of about 27, so a margin of 120
        // is over four deviations. The fixed seed makes the count repeat from run to run.
        Assert.InRange(wins, 880, 1120);
        int intWins = Enumerable.Range(0, 4000).Count(_ => Util.Get_RandomResult(r, 1, 4));
        Assert.InRange(intWins, 880, 1120);
    }

    [Fact]
    public void Shuffling_permutes_and_the_same_seed_gives_the_same_order()
    {
        Gen.Select(Gen.Int, Gen.Int.List[0, 40]).Sample((seed, items) =>
        {
            // Shuffle reorders the list in place, so it works on copies. Comparing sorted contents
            // catches a lost or doubled element even when the list holds duplicates.
            var a = new List<int>(items);
            var b = new List<int>(items);
            Util.Shuffle(new Random(seed), a);
            Util.Shuffle(new Random(seed), b);
            Assert.Equal(items.OrderBy(x => x), a.OrderBy(x => x));
            Assert.Equal(a, b);
        }, iter: 200);
    }

    [Fact]
    public void Two_games_with_one_seed_roll_alike_and_do_not_share_a_generator()
    {
        var one = new TestGame(seed: 99);
        var two = new TestGame(seed: 99);
        Assert.NotSame(one.B.Random, two.B.Random);
        // One game makes its ten draws before the other starts; with a shared generator the second
        // game would get the next ten numbers and the sequences would differ.
        var a = Enumerable.Range(0, 10).Select(_ => Util.Get_RandomInt(one.B.Random, 0, 1000)).ToArray();
        var b = Enumerable.Range(0, 10).Select(_ => Util.Get_RandomInt(two.B.Random, 0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void Next_steps_through_the_members_in_written_order_and_wraps()
    {
        Assert.Equal(GameRoute.B, Util.Next(GameRoute.A));
        Assert.Equal(GameRoute.A, Util.Next(GameRoute.F));
        Assert.Equal(EquipmentGrade.Normal, Util.Next(EquipmentGrade.None));
        Assert.Equal(EquipmentGrade.None, Util.Next(EquipmentGrade.Legend)); // −1 is written first
        Assert.Equal(ShopItems.ES100, Util.Next(ShopItems.ArcanaBooster5));

        // The generic method accepts an int at compile time, so the refusal comes at run time.
        // Assert.Throws wants the exact type, which keeps this case apart from the undefined
        // member below.
        var e = Assert.Throws<ArgumentException>(() => Util.Next(42));
        Assert.StartsWith("Argument System.Int32 is not an Enum", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.Next((GameRoute)17));
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 0f)]
    [InlineData(0, 0, 0, 1, 90f)]
    [InlineData(1, 1, 0, 1, 180f)]
    [InlineData(0, 0, 0, -2, -90f)]
    [InlineData(0, 0, 1, 1, 45f)]
    public void Angles_are_degrees_in_the_xy_plane(float x0, float y0, float x1, float y1, float degrees)
    {
        // The z values 5 and -5 must not affect the result. From (1, 1) to (0, 1) the step is (-1,
        // 0), hence 180 degrees.
        Assert.Equal(degrees, Util.GetAngle(new Vector3(x0, y0, 5), new Vector3(x1, y1, -5)), 0.001f);
        Assert.Equal(degrees, Util.GetAngle(new Vector2(x0, y0), new Vector2(x1, y1)), 0.001f);
    }

    [Fact]
    public void A_world_point_projects_onto_the_canvas_raised_by_the_height()
    {
        var world = new World(1);
        var camera = new Camera(world) { IsOrthographic = true, OrthographicSize = 10f, ViewportWidth = 540, ViewportHeight = 960 };
        camera.Position = new Vector3(0, 0, -10);
        var canvas = world.CreateCanvas("c", 0);
        canvas.ScreenWidth = 540;
        canvas.ScreenHeight = 960;

        // The origin lands at (540, 960) although the screen is 540 by 960 pixels, so the result
        // is in canvas units, not pixels. Canvas y grows downward, so raising a point lowers its
        // y.
        var centre = Util.WorldToUISpace(canvas, Vector3.Zero, camera, 0f);
        Assert.Equal(540f, centre.X, 0.01f);
        Assert.Equal(960f, centre.Y, 0.01f);
        var raised = Util.WorldToUISpace(canvas, new Vector3(0, 5, 0), camera, 30f);
        Assert.Equal(540f, raised.X, 0.01f);
        Assert.Equal(960f - 480f - 30f, raised.Y, 0.01f); // half the half-height up, then 30 more
        Assert.Equal(0f, raised.Z);
    }

    [Fact]
    public void Alpha_changes_keep_the_colour()
    {
        var world = new World(1);
        var canvas = world.CreateCanvas("c", 0);
        var image = new Image(canvas, "i") { Color = new Rgba(0.2f, 0.4f, 0.6f), IconColor = new Rgba(1, 0, 0) };
        var label = new Label(canvas, "l") { Color = new Rgba(0.1f, 0.9f, 0.3f) };
        Util.SetAlpha(image, 0.25f);
        Util.SetAlpha(label, 0f);
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        Assert.Equal(new Rgba(1, 0, 0, 0.25f), image.IconColor);
        Assert.Equal(new Rgba(0.1f, 0.9f, 0.3f, 0f), label.Color);
    }

    [Fact]
    public void A_save_request_reaches_the_cloud_manager_with_its_caller()
    {
        var g = new TestGame();
        // Emptying the log first keeps lines written during start-up from satisfying the checks
        // below.
        g.World.Log.Clear();
        Util.SAVE(g.B, "EquipmentManager/Equip()");
        g.B.DataManager.SaveRecord("GameManager/GameStart()");
        Assert.True(g.World.Log.Contains("Saved by EquipmentManager/Equip()"));
        Assert.True(g.World.Log.Contains("Saved by GameManager/GameStart()"));
    }
}
