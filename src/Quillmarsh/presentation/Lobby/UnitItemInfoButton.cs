using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// One unit kind on the survivor panel: its portrait over its weapon, shield and ring, each framed in its
/// grade's colour with its enchant level. A tap opens the kind's equipment window.
/// </summary>
public sealed class UnitItemInfoButton : Button
{
    private readonly Binder binder;
    public readonly UnitType UnitType;
    public readonly UnitBadge Portrait;
    public readonly Image[] Frames = new Image[3];
    public readonly Image[] Icons = new Image[3];
    public readonly Label[] EnchantTexts = new Label[3];

    public UnitItemInfoButton(Binder binder, Widget parent, UnitType unitType, float x, float y)
        : base(parent, "UnitItemInfoButton_" + unitType, x, y, 104, 244)
    {
        this.binder = binder;
        UnitType = unitType;
        Color = Palette.PanelDark;
        CornerRadius = 20f;
        Shadow = 4f;
        Portrait = new UnitBadge(this, Name + "_Portrait", 12, 8, 80);
        Portrait.Set(unitType);
        for (int t = 0; t < 3; t++)
        {
            float rowY = 96 + t * 48;
            Frames[t] = new Image(this, $"{Name}_Frame{t}", 6, rowY, 44, 44) { Color = Palette.Panel, CornerRadius = 10f, BorderWidth = 3f };
            Icons[t] = new Image(Frames[t], "Icon", 6, 6, 32, 32) { Icon = EquipmentLook.Icons[t] };
            EnchantTexts[t] = UiKit.Label(this, $"{Name}_Enchant{t}", 50, rowY, 52, 44, 26f);
            EnchantTexts[t].Bold = true;
            EnchantTexts[t].Align = TextAlign.Left;
        }
        Clicked += OnClick;
    }

    public void Update_Button()
    {
        var em = binder.EquipmentManager;
        for (int t = 0; t < 3; t++)
        {
            int grade = em.Get_Grade((int)UnitType, t);
            var colour = binder.UIManager.Get_EquipmentColor(grade);
            Frames[t].BorderColor = colour;
            // an empty slot shows the outline of what could go there
            Icons[t].IconColor = grade < 0 ? colour.WithAlpha(0.6f) : colour;
            int enchant = em.Get_CurrentEquipmentEnchant(t, (int)UnitType);
            EnchantTexts[t].Text = enchant > 0 ? "+" + enchant.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            EnchantTexts[t].Color = colour;
        }
    }

    private void OnClick()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.UnitEquipmentsPopupPanel.Open((int)UnitType);
    }
}
