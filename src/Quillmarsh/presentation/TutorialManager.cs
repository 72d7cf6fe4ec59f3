using System.Collections;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The first battle's twelve explanation steps. A step asked for while another shows waits its turn; the
/// tutorial stops for good once the first map has a cleared route.
/// </summary>
public sealed class TutorialManager : Manager
{
    public const int StepCount = 12;
    public readonly TutorialStep[] Steps = new TutorialStep[StepCount];
    public Canvas? TutorialCanvas;
    public bool isNoNeedTutorial;
    public readonly List<int> BookedIndex = new();
    public bool IsTutorialShow;
    public readonly bool[] confirmedIndexes = new bool[StepCount];
    public bool isRunningBookedCoroutine;
    private readonly Wait bookingWait = Wait.Seconds(1f);
    private const string BookingRoutine = "Booked";

    public TutorialManager(Binder binder) : base(binder, "TutorialManager") { }

    public override void Start()
    {
        TutorialCanvas = World.CreateCanvas("TutorialCanvas", 15);
        for (int i = 0; i < StepCount; i++) Steps[i] = new TutorialStep(Binder, TutorialCanvas, i);
        StartRoutine("WaitForRecord", WaitForRecord());
    }

    /// <summary>The step shown now, or −1.</summary>
    public int ShownStep
    {
        get
        {
            for (int i = 0; i < StepCount; i++) if (Steps[i] != null && Steps[i].ActiveSelf) return i;
            return -1;
        }
    }

    private IEnumerator WaitForRecord()
    {
        while (!Binder.FBManager.SaveDataLoadComplete) yield return Wait.Frame;
        Check_NoNeedTutorial();
    }

    /// <summary>A player who has cleared a route of the first map has seen the game; the steps go away.</summary>
    public void Check_NoNeedTutorial()
    {
        if (isNoNeedTutorial || Binder.DataManager.Save.MapClearData[0] < 0) return;
        isNoNeedTutorial = true;
        StopRoutine(BookingRoutine);
        isRunningBookedCoroutine = false;
        BookedIndex.Clear();
        if (IsTutorialShow) Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
        IsTutorialShow = false;
        TutorialCanvas?.Destroy();
        TutorialCanvas = null;
    }

    public void Open(int index)
    {
        if ((uint)index >= StepCount) throw new ArgumentOutOfRangeException(nameof(index), index, "a tutorial step is 0-11");
        if (isNoNeedTutorial || confirmedIndexes[index]) return;
        if (Binder.UIManager.CurrentScreen != ScreenType.Game)
        {
            // the steps explain the battle screen; one asked for as it closes (the unit popup hiding on the
            // way to the lobby asks for step 9) waits for the next battle
            if (!BookedIndex.Contains(index)) BookedIndex.Add(index);
            if (!isRunningBookedCoroutine) StartRoutine(BookingRoutine, Booked());
            return;
        }
        if (IsTutorialShow)
        {
            BookedIndex.Add(index);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, true);
        for (int i = 0; i < StepCount; i++) Steps[i].SetActive(i == index);
        Steps[index].Present();
        IsTutorialShow = true;
    }

    public void OnClick_ConfirmButton(int index)
    {
        if ((uint)index >= StepCount) throw new ArgumentOutOfRangeException(nameof(index), index, "a tutorial step is 0-11");
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // the flag goes first so that the time manager restores the speed
        IsTutorialShow = false;
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
        Steps[index].Hide();
        confirmedIndexes[index] = true;
        if (index == 2) BookedIndex.Add(3);
        else if (index == 4) BookedIndex.Add(5);
        if (BookedIndex.Count > 0 && !isRunningBookedCoroutine) StartRoutine(BookingRoutine, Booked());
    }

    private IEnumerator Booked()
    {
        isRunningBookedCoroutine = true;
        var ui = Binder.UIManager;
        var arcana = ui.ArcanaCardPanel;
        while (BookedIndex.Count > 0)
        {
            // the steps explain the battle screen: a step still booked when the battle ends waits for the next one
            while (ui.CurrentScreen != ScreenType.Game) yield return Wait.Frame;
            yield return bookingWait;
            while (arcana.IsOpen || IsTutorialShow || ui.CurrentScreen != ScreenType.Game) yield return Wait.Frame;
            int next = BookedIndex[0];
            BookedIndex.RemoveAt(0);
            Open(next);
        }
        isRunningBookedCoroutine = false;
    }

    /// <summary>
    /// The battle screen closes: a step still showing (one that opened while the curtain fell) goes away
    /// unconfirmed and waits at the head of the booked steps for the next battle, so the lobby never sits
    /// under a tutorial card.
    /// </summary>
    public void OnLeaveBattle()
    {
        if (!IsTutorialShow) return;
        int shown = ShownStep;
        foreach (var step in Steps) step?.Hide();
        IsTutorialShow = false;
        if (shown < 0) return;
        BookedIndex.Insert(0, shown);
        if (!isRunningBookedCoroutine) StartRoutine(BookingRoutine, Booked());
    }
}
