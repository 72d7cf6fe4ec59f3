using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh;

/// <summary>The spine of a battle: how it starts, earns gold, counts waves, ends in defeat or a clear.</summary>
public sealed class GameManager : Manager
{
    public bool OpenInGameDebugLogOnStart;
    public MapMode CurMapMode;
    public int CurWave = 1;
    public GameRoute CurGameRoute;
    public bool IsGameOver;
    public int LimitEnemyCountForNextRoute = 25;
    public int LimitEnemyCountForGameOver = 100;
    public MapDifficulty CurMapDifficulty;
    public int CurMapIndex;
    public int CurSurvivorMapIndex;

    internal int bossDeathCount;
    internal bool isWaitingNextRoute;
    internal bool hasClickedGameStartButton;
    private readonly Wait oneSec = Wait.Seconds(1f);
    private readonly Wait twoSec = Wait.Seconds(2f);

    private const string GoldIncomeRoutine = "GoldIncome";
    private const string StartRoutineName = "StartRoutine";
    private const string ClearRoutineName = "ClearRoutine";

    /// <summary>Whether the screen is kept awake (the head honours it).</summary>
    public bool KeepScreenOn { get; private set; }

    public GameManager(Binder binder) : base(binder, "GameManager") { }

    public bool IsWaitingNextRoute => isWaitingNextRoute;
    public bool HasClickedGameStartButton => hasClickedGameStartButton;
    public int BossDeathCount => bossDeathCount;

    public override void Start()
    {
        var prefs = World.Preferences;
        if (prefs.HasKey("Settings_FPSLimit"))
            World.TargetFrameRate = prefs.GetInt("Settings_FPSLimit") != 0 ? 30 : 60;
        else
        {
            World.TargetFrameRate = 60;
            prefs.SetInt("Settings_FPSLimit", 0);
        }
        KeepScreenOn = true;
        ApplyDisplay(Binder.Options.ScreenWidth, Binder.Options.ScreenHeight);
    }

    /// <summary>
    /// Chooses the canvases' reference size by the screen's shape and the large camera for tall, narrow
    /// screens. The desktop keeps its window size: a resolution change is the player's, not ours.
    /// </summary>
    internal void ApplyDisplay(int width, int height)
    {
        float ratio = height > 0 ? (float)width / height : 1f;
        ReferenceResolution = ratio >= 0.7f ? (900, 1600) : (720, 1280);
        if (height >= 2200 && width <= 860) Binder.CameraGroup.Set_LargeSize();
    }

    /// <summary>The canvas reference resolution the display rule picked (the head letterboxes our 1080 x 1920 canvas either way).</summary>
    public (int Width, int Height) ReferenceResolution { get; private set; }

    /// <summary>Loads the stored settings and shows the title screen (after every manager has started).</summary>
    public void OnSceneStarted()
    {
        Binder.UIManager.LoadSettings();
        Binder.UIManager.Set_Screen(ScreenType.Main);
        if (OpenInGameDebugLogOnStart) Binder.UIManager.OpenDebugConsole();
    }

    public void Set_FPSLimit(bool is60FPS) => World.TargetFrameRate = is60FPS ? 60 : 30;

    public void Set_Map(MapDifficulty difficulty, int index)
    {
        EnumCheck.Defined(difficulty, nameof(difficulty));
        if (index < 0 || index > 2) throw new ArgumentOutOfRangeException(nameof(index), index, "a map index is 0-2");
        CurMapDifficulty = difficulty;
        CurMapIndex = index;
        Binder.UIManager.OnSelectMap(difficulty, index);
    }

    public void Set_SurvivorMap(int index)
    {
        if (index < 0 || index > 3) throw new ArgumentOutOfRangeException(nameof(index), index, "a survivor map index is 0-3");
        CurSurvivorMapIndex = index;
        Binder.UIManager.OnSelectSurvivorMap(index);
    }

    // ---- starting a battle --------------------------------------------------------------------

    public void GameStart() => StartBattle(MapMode.Normal);

    public void ChallengeMapStart() => StartBattle(MapMode.Challenge);

    public void SurvivorMapStart() => StartBattle(MapMode.Survivor);

    private void StartBattle(MapMode mode)
    {
        if (hasClickedGameStartButton) return;
        var b = Binder;
        if (mode == MapMode.Survivor)
        {
            b.SurvivorManager.OnGameStart();
            b.DataManager.Save.LastPlayedSurvivorMapIndex = CurSurvivorMapIndex;
        }
        isWaitingNextRoute = false;
        hasClickedGameStartButton = true;
        IsGameOver = false;
        CurMapMode = mode;
        CurGameRoute = GameRoute.A;
        CurWave = 1;
        if (mode == MapMode.Survivor) LimitEnemyCountForGameOver = 100;
        else
        {
            LimitEnemyCountForGameOver = (int)b.UpgradeManager.Get_CurValue(UpgradeType.LifeUp);
            if (mode == MapMode.Challenge && b.ChallengeModeManager.Has(ChallengeNegativeOptionType.생명감소))
                LimitEnemyCountForGameOver -= 30;
        }
        LimitEnemyCountForNextRoute = MathUtil.RoundToInt(LimitEnemyCountForGameOver * 0.25f);
        if (mode != MapMode.Survivor) b.SurvivorManager.OnGameStart();
        b.DataManager.ResetCurrency();
        if (mode == MapMode.Normal) b.DataManager.Save.LastPlayedMapIndex = CurMapIndex + 3 * (int)CurMapDifficulty;
        b.UIManager.Set_Screen(ScreenType.Game);
        b.UIManager.UnitCardPanel.RemoveCards();
        switch (mode)
        {
            case MapMode.Normal:
                b.MapManager.Initialize(CurMapDifficulty, CurMapIndex);
                b.TileManager.Set_Stage(CurMapDifficulty, CurMapIndex);
                b.arcanaCardManager.Initialize();
                break;
            case MapMode.Challenge:
                b.arcanaCardManager.Initialize();
                b.MapManager.Initialize_ChallengeMap();
                break;
            default:
                b.arcanaCardManager.Initialize();
                b.MapManager.Initialize_SurvivorMap();
                break;
        }
        b.EnemyManager.ResetData();
        b.UnitManager.ResetData();
        b.FXManager.Reset_UnitTileBuff();
        BoosterActivate();
        b.DataManager.SaveRecord(mode switch
        {
            MapMode.Normal => "GameManager/GameStart()",
            MapMode.Challenge => "GameManager/ChallengeMapStart()",
            _ => "GameManager/SurvivorMapStart()",
        });
        b.SoundManager.PlaySFX(SFXType.UI_GameStart);
        StartRoutine(GoldIncomeRoutine, GoldIncome());
        StopRoutine(StartRoutineName);
        StartRoutine(StartRoutineName, StartSequence());
    }

    private void BoosterActivate()
    {
        var selected = Binder.UIManager.LobbyUI.IsBoosterSelected;
        if (selected[0]) Binder.DataManager.Add_Currency(CurrencyType.Gold, 100, isShow: false);
        if (selected[1]) Binder.DataManager.Add_Currency(CurrencyType.Dice, 30, isShow: true);
        Binder.arcanaCardManager.HasBooster = selected[2];
    }

    private IEnumerator StartSequence()
    {
        yield return twoSec;
        if (CurMapMode == MapMode.Survivor && CurSurvivorMapIndex == 0) Binder.UIManager.SurvivorModeInfoPanel.Open();
        yield return oneSec;
        Binder.TutorialManager.Open(0);
        yield return twoSec;
        Binder.TutorialManager.Open(1);
        if (!IsGameOver) Binder.EnemyManager.StartSpawnEnemy();
    }

    /// <summary>The gold per tick is fixed when the routine starts; it pauses (owing nothing) between routes.</summary>
    private IEnumerator GoldIncome()
    {
        float amount = 1f;
        if (CurMapMode == MapMode.Challenge)
        {
            var c = Binder.ChallengeModeManager;
            amount = c.Has(ChallengePositiveOptionType.자동골드생산량증가) ? 4f : 2f;
            if (c.Has(ChallengeNegativeOptionType.자동골드생산제한)) amount -= 1f;
        }
        while (true)
        {
            yield return oneSec;
            Binder.DataManager.Add_Currency(CurrencyType.Gold, amount, isShow: false);
            while (isWaitingNextRoute) yield return Wait.Frame;
        }
    }

    // ---- waves, defeat and clears -------------------------------------------------------------

    public void OnFinishWave()
    {
        if (IsGameOver) return;
        CurWave++;
        Binder.UIManager.GameUI.Update_UI();
        if (CurMapMode == MapMode.Normal && CurMapIndex == 0)
        {
            if (CurWave == 2) Binder.TutorialManager.Open(7);
            else if (CurWave == 4) Binder.TutorialManager.Open(11);
            else if (CurWave == 9) Binder.TutorialManager.Open(10);
        }
    }

    public bool Get_IsLastWave() =>
        CurMapMode == MapMode.Challenge ? CurWave == 20 : CurWave == ((int)CurGameRoute + 1) * 10;

    public void GameOverChecker()
    {
        if (Binder.EnemyManager.Get_LiveEnemyPower() > LimitEnemyCountForGameOver) GameOver();
    }

    public void OnBossDeath()
    {
        if (IsGameOver) return;
        bossDeathCount++;
        if (bossDeathCount != Binder.EnemyManager.Get_TotalSpawnAmountOnThisWave()) return;
        bossDeathCount = 0;
        Binder.FXManager.BossSpawnEffect.Stop();
        StartRoutine(ClearRoutineName, ClearSequence());
    }

    private IEnumerator ClearSequence()
    {
        while (Binder.EnemyManager.Get_LiveEnemyPower() > 0) yield return Wait.Frame;
        if (IsGameOver) yield break;
        isWaitingNextRoute = true;
        Binder.FXManager.BossTimeAttack.Stop();
        Binder.EnemyManager.DestroyAndPreparePooledEnemy(CurGameRoute);
        yield return twoSec;
        if (IsGameOver) yield break;
        if (CurMapMode == MapMode.Normal) Binder.UIManager.GameClearPanel.Open(CurMapDifficulty, CurMapIndex);
        else Binder.UIManager.ChallengeGameClearPanel.Open();
    }

    public void Set_GameRoute(GameRoute next)
    {
        EnumCheck.Defined(next, nameof(next));
        OnFinishWave();
        CurGameRoute = next;
        bossDeathCount = 0;
        Binder.EnemyManager.StartSpawnEnemy();
        isWaitingNextRoute = false;
    }

    public MedalType Get_MapMedalResult() => CurGameRoute switch
    {
        GameRoute.A => MedalType.Bronze,
        GameRoute.B => MedalType.Silver,
        GameRoute.C => MedalType.Gold,
        _ => throw new ArgumentOutOfRangeException(nameof(CurGameRoute), CurGameRoute, "only routes A-C have a medal"),
    };

    public void GameOver()
    {
        if (IsGameOver) return;
        var b = Binder;
        b.SoundManager.PlayBGM(false);
        b.SoundManager.PlaySFX(SFXType.UI_GameOver);
        StopRoutine(ClearRoutineName);
        IsGameOver = true;
        if (CurMapMode == MapMode.Survivor && CurWave > 20) b.UIManager.SurvivorGameClearPanel.Open(Set_SurvivorRecord());
        else b.UIManager.GameOverPanel.Open();
        b.EnemyManager.OnGameOver();
        b.UIManager.ArcanaCardPanel.Close_Immediately();
    }

    /// <summary>Keeps the best wave of the survivor map; the wave that was running when the run was lost counts.</summary>
    internal bool Set_SurvivorRecord()
    {
        var records = Binder.DataManager.Save.SurvivorRecords;
        if (records[CurSurvivorMapIndex] >= CurWave) return false;
        records[CurSurvivorMapIndex] = CurWave;
        Binder.DataManager.SaveRecord("GameManager/Set_SurvivorRecord()");
        return true;
    }

    public void ResetGame()
    {
        var b = Binder;
        b.TileManager.ResetData();
        b.EnemyManager.ResetData();
        b.UnitManager.ResetData();
        b.arcanaCardManager.ResetData();
        StopRoutine(GoldIncomeRoutine);
        StopRoutine(StartRoutineName);
        StopRoutine(ClearRoutineName);
        bossDeathCount = 0;
        isWaitingNextRoute = false;
        hasClickedGameStartButton = false;
    }
}
