using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>A centred card over a dark veil that scales in when opened.</summary>
public class PopupPanel : Widget
{
    protected readonly Binder Binder;
    public readonly Image VeilImage;
    public readonly Image Card;
    public readonly Label Title;

    public PopupPanel(Binder binder, Widget parent, string name, float cardWidth, float cardHeight, string? titleKey)
        : base(parent, name, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        Binder = binder;
        VeilImage = UiKit.Veil(this, name + "_Veil");
        Card = UiKit.Panel(this, name + "_Card", (Canvas.ReferenceWidth - cardWidth) / 2f, (Canvas.ReferenceHeight - cardHeight) / 2f, cardWidth, cardHeight);
        Title = UiKit.Label(Card, name + "_Title", 40, 30, cardWidth - 80, 90, 56f, titleKey, titleKey == null ? null : binder.LanguageManager);
        Title.Bold = true;
        SetActive(false);
    }

    public bool IsOpen => ActiveSelf;

    protected void Present()
    {
        Show();
        Card.Scale = Motion.PopupFromScale;
        Card.Alpha = 0f;
        World.Tweens.Kill(Card);
        World.Tweens.ScaleWidget(Card, 1f, Motion.PopupIn, Ease.OutBack).SetRealTime();
        World.Tweens.Fade(Card, 1f, Motion.PopupIn * 0.75f).SetRealTime();
    }

    public virtual void Close() => Hide();

    /// <summary>Closes at once, without motion.</summary>
    public void Close_Immediately() => Hide();

    protected string Text(string key) => Binder.LanguageManager.Get_ByKey(key);

    /// <summary>What the battle-end panels' last button does: close and draw the curtain back to the lobby.</summary>
    protected void LeaveForLobby()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Hide();
        Binder.UIManager.BackToLobbyTransition.Open();
    }
}

/// <summary>The defeat panel of normal and challenge battles (and short survivor runs).</summary>
public sealed class GameOverPanel : PopupPanel
{
    public readonly Label WaveText;
    public readonly Button BackButton;

    public GameOverPanel(Binder binder, Widget parent) : base(binder, parent, "GameOverPanel", 820, 620, "Common_StageFailed")
    {
        Title.Color = Palette.Danger;
        WaveText = UiKit.Label(Card, "WaveText", 40, 170, 740, 200, 48f);
        BackButton = UiKit.Button(Card, "BackToLobby", 160, 430, 500, 130, Palette.Neutral, "Button_BackToLobby", binder.LanguageManager);
        BackButton.Clicked += LeaveForLobby;
    }

    public void Open()
    {
        WaveText.Text = $"{Text("Common_Wave")} <size=80><b>{Binder.GameManager.CurWave}</b></size>";
        Present();
    }
}

/// <summary>The route clear panel of a normal battle.</summary>
public sealed class GameClearPanel : PopupPanel
{
    public readonly Label MapText;
    public readonly Button BackButton;

    public GameClearPanel(Binder binder, Widget parent) : base(binder, parent, "GameClearPanel", 820, 620, "Common_StageClear")
    {
        Title.Color = Palette.Success;
        MapText = UiKit.Label(Card, "MapText", 40, 170, 740, 200, 48f);
        BackButton = UiKit.Button(Card, "BackToLobby", 160, 430, 500, 130, Palette.Neutral, "Button_BackToLobby", binder.LanguageManager);
        BackButton.Clicked += LeaveForLobby;
    }

    public void Open(MapDifficulty difficulty, int index)
    {
        Binder.SoundManager.PlaySFX(SFXType.Victory);
        MapText.Text = Binder.MapManager.Get_MapName(difficulty, index);
        Present();
    }
}

/// <summary>The stage clear panel of a challenge battle.</summary>
public sealed class ChallengeGameClearPanel : PopupPanel
{
    public readonly Button BackButton;

    public ChallengeGameClearPanel(Binder binder, Widget parent) : base(binder, parent, "ChallengeGameClearPanel", 820, 520, "Common_StageClear")
    {
        Title.Color = Palette.Crown;
        BackButton = UiKit.Button(Card, "BackToLobby", 160, 330, 500, 130, Palette.Neutral, "Button_BackToLobby", binder.LanguageManager);
        BackButton.Clicked += LeaveForLobby;
    }

    public void Open()
    {
        Binder.SoundManager.PlaySFX(SFXType.Victory);
        Present();
    }
}

/// <summary>The result of a survivor run that got past wave 20.</summary>
public sealed class SurvivorGameClearPanel : PopupPanel
{
    public readonly Label SurvivedWave;
    public readonly Label NewRecord;
    public readonly Button TakeButton;

    public SurvivorGameClearPanel(Binder binder, Widget parent) : base(binder, parent, "SurvivorGameClearPanel", 820, 680, "HighestWave")
    {
        SurvivedWave = UiKit.Label(Card, "SurvivedWave", 40, 150, 740, 220, 44f);
        NewRecord = UiKit.Label(Card, "NewRecord", 40, 380, 740, 60, 36f);
        NewRecord.Color = Palette.Gold;
        TakeButton = UiKit.Button(Card, "Take", 160, 490, 500, 130, Palette.Success, "Common_Take", binder.LanguageManager);
        TakeButton.Clicked += LeaveForLobby;
    }

    public bool LastIsNewRecord { get; private set; }

    public void Open(bool isNewRecord)
    {
        LastIsNewRecord = isNewRecord;
        Binder.SoundManager.PlaySFX(SFXType.Victory);
        SurvivedWave.Text = $"{Text("SurvivorClear_WaveInfo")}\n<size=74><b>{Binder.GameManager.CurWave}</b></size>";
        NewRecord.Text = isNewRecord ? Text("Common_HighestRecord") : "";
        Present();
    }
}

/// <summary>The survivor rules, shown at the start of the first survivor map; it holds time while open.</summary>
public sealed class SurvivorModeInfoPanel : PopupPanel
{
    public readonly Label Body;
    public readonly Button OkButton;

    public SurvivorModeInfoPanel(Binder binder, Widget parent) : base(binder, parent, "SurvivorModeInfoPanel", 900, 900, "MapMode_Survivor")
    {
        Body = UiKit.Label(Card, "Body", 50, 140, 800, 560, 32f, "SurvivorModeAlert", binder.LanguageManager);
        Body.Wrap = true;
        OkButton = UiKit.Button(Card, "Confirm", 200, 740, 500, 120, Palette.Success, "Common_Confirm", binder.LanguageManager);
        OkButton.Clicked += Close;
    }

    public void Open()
    {
        Present();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, true);
    }

    public override void Close()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Hide();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
    }
}

/// <summary>The arcana card choice. Its cards arrive with the arcana work; the battle asks whether it is open.</summary>
public sealed class ArcanaCardPanel : PopupPanel
{
    public ArcanaCardPanel(Binder binder, Widget parent) : base(binder, parent, "ArcanaCardPanel", 900, 1000, "Arcana_Panel_PickDescription") { }
}

/// <summary>
/// The curtain between a battle and the lobby: it closes over the battle, frees the battle's pooled
/// objects, and when its motion ends shows the lobby and resets the battle.
/// </summary>
public sealed class BackToLobbyTransition : Widget
{
    private readonly Binder binder;
    private readonly Image curtain;

    public BackToLobbyTransition(Binder binder, Widget parent) : base(parent, "BackToLobbyTransition", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        curtain = new Image(this, "Curtain", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background, RaycastTarget = true };
        SetActive(false);
    }

    public bool IsPlaying => ActiveSelf;

    public void Open()
    {
        if (ActiveSelf) return;
        Show();
        binder.UnitManager.Destroy_PooledUnits();
        Board.TileManager.Destroy_PooledJewels(binder);
        binder.UIManager.ArcanaCardPanel.Close_Immediately();
        curtain.Alpha = 0f;
        World.Tweens.Fade(curtain, 1f, Motion.TransitionFade, Ease.InOutSine).SetRealTime().OnComplete(OnCurtainClosed);
    }

    private void OnCurtainClosed()
    {
        binder.UIManager.Set_Screen(ScreenType.Lobby);
        binder.GameManager.ResetGame();
        World.Tweens.Fade(curtain, 0f, Motion.TransitionFade, Ease.InOutSine).SetRealTime().OnComplete(Hide);
    }
}
