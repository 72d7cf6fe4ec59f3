using System.Collections;
using Quillmarsh.Modes;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh;

/// <summary>The spine of a battle: how it starts, earns gold, counts waves, ends in defeat or a clear.</summary>
public sealed class GameManager : Manager
{
    public bool OpenInGameDebugLogOnStart;
    /// <summary>The kind of the battle being played (or last played); setting it picks that mode's rules.</summary>
    public MapMode CurMapMode
    {
        get => CurMode.Kind;
        set => CurMode = Get_Mode(value);
    }

    /// <summary>The rules of the battle being played (or last played).</summary>
    public BattleMode CurMode { get; private set; }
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

    private readonly BattleMode[] modes;

    public GameManager(Binder binder) : base(binder, "GameManager")
    {
        // indexed by MapMode
        modes = new BattleMode[] { new NormalMode(binder), new ChallengeMode(binder), new SurvivorMode(binder) };
        CurMode = modes[(int)MapMode.Normal];
    }

    /// <summary>The rules object of a mode; one per mode for the life of the game.</summary>
    public BattleMode Get_Mode(MapMode mode) =>
        // a range check rather than an enum lookup: units and enemies ask for this as their pools grow
        (uint)mode < (uint)modes.Length ? modes[(int)mode] : throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a MapMode");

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

    /// <summary>Raised as a battle begins, before anything of it is drawn or made (the replay recorder starts here).</summary>
    public event Action<MapMode>? BattleStarting;

    /// <summary>Raised once when the battle being played ends: lost, or left for the lobby (after a clear or a give-up).</summary>
    public event Action<BattleEnd>? BattleEnded;

    private bool battleRunning;

    /// <summary>The battle ends here for its recording: raised once, before anything of the battle is taken down.</summary>
    internal void End_Battle(BattleEnd end)
    {
        if (!battleRunning) return;
        battleRunning = false;
        BattleEnded?.Invoke(end);
    }

    private void StartBattle(MapMode kind)
    {
        if (hasClickedGameStartButton) return;
        battleRunning = true;
        BattleStarting?.Invoke(kind);
        var b = Binder;
        var mode = Get_Mode(kind);
        b.SurvivorManager.OnGameStart();
        mode.Remember_LastPlayed();
        isWaitingNextRoute = false;
        hasClickedGameStartButton = true;
        IsGameOver = false;
        CurMode = mode;
        CurGameRoute = GameRoute.A;
        CurWave = 1;
        LimitEnemyCountForGameOver = mode.Get_LifeLimit();
        LimitEnemyCountForNextRoute = MathUtil.RoundToInt(LimitEnemyCountForGameOver * 0.25f);
        b.DataManager.ResetCurrency();
        b.UIManager.Set_Screen(ScreenType.Game);
        b.UIManager.UnitCardPanel.RemoveCards();
        mode.Prepare_Board();
        b.EnemyManager.ResetData();
        b.UnitManager.ResetData();
        b.FXManager.Reset_UnitTileBuff();
        BoosterActivate();
        b.DataManager.SaveRecord(mode.StartSaveReason);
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
        CurMode.Show_Intro();
        yield return oneSec;
        Binder.TutorialManager.Open(0);
        yield return twoSec;
        Binder.TutorialManager.Open(1);
        if (!IsGameOver) Binder.EnemyManager.StartSpawnEnemy();
    }

    /// <summary>The gold per tick is fixed when the routine starts; it pauses (owing nothing) between routes.</summary>
    private IEnumerator GoldIncome()
    {
        float amount = CurMode.Get_GoldPerTick();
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
        CurMode.OnWaveFinished(CurWave);
    }

    public bool Get_IsLastWave() => CurMode.IsLastWave(CurWave, CurGameRoute);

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
        // shots still on their way (a fire ball waiting for a target that died) would hang behind the panel
        Binder.UnitManager.End_CarriersInFlight();
        CurMode.Open_ClearPanel();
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
        End_Battle(BattleEnd.Defeat);
        var b = Binder;
        b.SoundManager.PlayBGM(false);
        b.SoundManager.PlaySFX(SFXType.UI_GameOver);
        StopRoutine(ClearRoutineName);
        IsGameOver = true;
        b.TimeManager.Hold_LostBattle();
        b.FXManager.BossSpawnEffect.Stop(); // a banner stilled halfway would hang over the result
        CurMode.Open_DefeatPanel();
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
        End_Battle(BattleEnd.Left);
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
