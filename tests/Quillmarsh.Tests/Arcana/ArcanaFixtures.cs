using Quillmarsh.Economy;

namespace Quillmarsh.Tests.Arcana;

/// <summary>Battles with nothing spawning, so the arcana only moves when a test moves it.</summary>
internal static class ArcanaFixtures
{
    public static TestGame Normal(MapDifficulty d = MapDifficulty.Easy, bool booster = false, int seed = 1234)
    {
        var g = new TestGame(seed);
        g.StartNormal(d, 0);
        g.B.arcanaCardManager.HasBooster = booster;
        return Quiet(g);
    }

    public static TestGame Challenge(int cardToArcLevel = 0, bool moreEXP = false, bool lessEXP = false, int seed = 1234)
    {
        var g = new TestGame(seed);
        var c = g.B.ChallengeModeManager;
        g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.CardToArc] = cardToArcLevel;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        c.PositiveFeatures[(int)ChallengePositiveOptionType.처치시아르카나경험치획득량증가] = moreEXP;
        c.NegativeFeatures[(int)ChallengeNegativeOptionType.처치시아르카나경험치획득량감소] = lessEXP;
        g.SwitchBoostersOff();
        g.B.GameManager.ChallengeMapStart();
        return Quiet(g);
    }

    /// <summary>A survivor run on a map past the first (the first opens the mode's information panel).</summary>
    public static TestGame Survivor(int map, int seed = 1234)
    {
        var g = new TestGame(seed);
        g.SwitchBoostersOff();
        g.B.GameManager.Set_SurvivorMap(map);
        g.B.GameManager.SurvivorMapStart();
        return Quiet(g);
    }

    private static TestGame Quiet(TestGame g)
    {
        g.B.GameManager.StopRoutine("StartRoutine");
        return g;
    }

    /// <summary>Takes the card until it reaches the level.</summary>
    public static void TakeTo(ArcanaCardManager arcana, ArcanaCardType type, int level)
    {
        while (arcana.Get_Level(type) < level) arcana.Add_Card(type);
    }

    public static ArcanaCardType[] Offer(ArcanaCardManager arcana)
    {
        arcana.Set_RandomThreeCards();
        return arcana.ThreeCards.Where(c => c != null).Select(c => c!.CardType).ToArray();
    }
}
