using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>One line of the damage meter: a unit kind and the damage it dealt this battle.</summary>
public sealed class DealData
{
    public int unitIndex;
    public float totalDamage;
}

/// <summary>
/// The damage meter: every hit's final damage is added to its unit kind's total, and while the table is
/// open it is sorted and redrawn once a second. When the battle is over the last table stays up.
/// </summary>
public sealed class DealTablePanel : Image, IUpdatable
{
    public const int KindCount = 9;
    public const float refreshDelay = 1f;
    // below the boss time bar, which runs across the top of the board band
    public const float PanelX = 20f, PanelY = 340f, PanelWidth = 360f, RowHeight = 80f;

    private readonly Binder binder;
    private readonly float[] dealtTotalDamages = new float[KindCount];
    private readonly DealData[] dealData = new DealData[KindCount];
    /// <summary>The records in the order shown, highest total first.</summary>
    public readonly List<DealData> TotalList = new(KindCount);
    public readonly DealTableUnitGroup[] DealTableUnitGroups = new DealTableUnitGroup[KindCount];
    private float deltaTime;

    public DealTablePanel(Binder binder, Widget parent)
        : base(parent, "DealTablePanel", PanelX, PanelY, PanelWidth, 92f + KindCount * RowHeight)
    {
        this.binder = binder;
        Color = Palette.Panel.WithAlpha(0.9f);
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        CornerRadius = 24f;
        Shadow = 10f;
        var title = UiKit.Label(this, "DealTablePanel_Title", 16, 12, PanelWidth - 32, 60, 32f, "Common_DealMeter", binder.LanguageManager);
        title.Bold = true;
        title.Color = Palette.Gold;
        for (int i = 0; i < KindCount; i++)
        {
            dealData[i] = new DealData { unitIndex = i };
            DealTableUnitGroups[i] = new DealTableUnitGroup(this, i, 80f + i * RowHeight, PanelWidth - 32f, RowHeight - 6f);
        }
        binder.EnemyManager.DamageDealt += OnDamage;
        SetActive(false);
    }

    public bool IsShown => ActiveSelf;

    /// <summary>At every battle start: all totals to zero, rows in kind order, the table closed.</summary>
    public void Init()
    {
        deltaTime = 0f;
        Array.Clear(dealtTotalDamages);
        TotalList.Clear();
        for (int i = 0; i < KindCount; i++)
        {
            dealData[i].unitIndex = i;
            dealData[i].totalDamage = 0f;
            TotalList.Add(dealData[i]);
            DealTableUnitGroups[i].Set((UnitType)i, 0f, 0f, Get_RowAlpha(i));
        }
        Hide();
    }

    public void OnDamage(int unitType, float damage)
    {
        if ((uint)unitType >= KindCount || !float.IsFinite(damage)) return;
        dealtTotalDamages[unitType] += damage;
    }

    public float Get_TotalDamage(UnitType kind) => dealtTotalDamages[(int)kind];

    public void OnClick_DealTableButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        if (ActiveSelf) { Hide(); return; }
        Refresh();
        Show();
    }

    public void Update()
    {
        if (binder.GameManager.IsGameOver) return;
        deltaTime += World.Clock.DeltaTime;
        if (deltaTime < refreshDelay) return;
        deltaTime = 0f;
        Refresh();
    }

    /// <summary>Sorts the nine totals, highest first; equal totals keep the kinds' order.</summary>
    public void Refresh()
    {
        TotalList.Clear();
        float top = 0f;
        for (int i = 0; i < KindCount; i++)
        {
            var d = dealData[i];
            d.unitIndex = i;
            d.totalDamage = dealtTotalDamages[i];
            top = MathF.Max(top, d.totalDamage);
            // an insertion sort is stable and allocates nothing; nine entries once a second
            int at = TotalList.Count;
            while (at > 0 && TotalList[at - 1].totalDamage < d.totalDamage) at--;
            TotalList.Insert(at, d);
        }
        for (int i = 0; i < KindCount; i++)
        {
            var d = TotalList[i];
            DealTableUnitGroups[i].Set((UnitType)d.unitIndex, d.totalDamage, top > 0f ? d.totalDamage / top : 0f, Get_RowAlpha(d.unitIndex));
        }
    }

    /// <summary>Kinds outside the deck are faded; on survivor maps every kind can be drawn.</summary>
    private float Get_RowAlpha(int kind) =>
        binder.GameManager.CurMode.DrawsEveryKind || binder.DataManager.Get_UnitDeckContains(kind) ? 1f : 0.4f;

    /// <summary>999, 1.00k, 1.50m.</summary>
    public static string Format(float value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (value >= 1000000f) return (value / 1000000f).ToString("##0.00", inv) + "m";
        if (value >= 1000f) return (value / 1000f).ToString("##0.00", inv) + "k";
        return value.ToString("##0", inv);
    }
}
