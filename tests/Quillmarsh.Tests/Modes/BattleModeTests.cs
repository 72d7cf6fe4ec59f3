/*
 * Checks that setting the map mode on the game manager selects the matching rules object, and that
 * values outside the known modes or unit kinds are refused with an exception.
 */
using Quillmarsh.Modes;

namespace Quillmarsh.Tests.Modes;

public class BattleModeTests
{
    [Theory]
    [InlineData(MapMode.Normal, typeof(NormalMode))]
    [InlineData(MapMode.Challenge, typeof(ChallengeMode))]
    [InlineData(MapMode.Survivor, typeof(SurvivorMode))]
    public void Each_mode_has_one_rules_object_that_the_battle_switches_to(MapMode mode, Type rules)
    {
        var gm = new TestGame().B.GameManager;
        gm.CurMapMode = mode;
        Assert.IsType(rules, gm.CurMode);
        Assert.Equal(mode, gm.CurMode.Kind);
        Assert.Equal(mode, gm.CurMapMode);
        // the same object for the life of the game, so a rule may keep state across battles
        Assert.Same(gm.Get_Mode(mode), gm.CurMode);
    }

    [Fact]
    public void A_value_that_is_no_mode_is_refused_and_leaves_the_rules_as_they_were()
    {
        var gm = new TestGame().B.GameManager;
        gm.CurMapMode = MapMode.Challenge;
        // A cast to an enum is not checked by C#, so the setter and the lookup must test the range
        // themselves, before changing anything.
        Assert.Throws<ArgumentOutOfRangeException>(() => gm.CurMapMode = (MapMode)3);
        Assert.Throws<ArgumentOutOfRangeException>(() => gm.Get_Mode((MapMode)(-1)));
        Assert.IsType<ChallengeMode>(gm.CurMode);
    }

    /// <summary>
    /// Valid indices run from 0 to 8, and the rows are the nearest values outside. Checking the
    /// parameter name shows the method refuses the index itself rather than failing on an array
    /// access.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void The_challenge_damage_bonus_names_a_kind_outside_the_nine(int index)
    {
        var c = new TestGame().B.ChallengeModeManager;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => c.Get_UnitBaseDamage(index));
        Assert.Equal("unitTypeIndex", e.ParamName);
    }
}
