using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Board;

/// <summary>
/// The battle's tile panel: four buttons that trade three units of grade D, C, B or A for a jewel of kill
/// gold, arcana experience, range or damage. A button greys out whenever fewer than three units (placed or
/// in hand) of its grade are left, checked every step while the panel is open.
/// </summary>
public sealed class TilePanel : Widget, IUpdatable
{
    public const float PanelX = 20f, PanelY = 1690f, PanelWidth = 1040f, PanelHeight = 220f;
    public const float ButtonWidth = 242f, ButtonHeight = 190f, ButtonGap = 14f;

    private readonly Binder binder;
    public readonly Image Background;
    public readonly Button[] ButtonImgs = new Button[4];
    public readonly Image[] JewelIcons = new Image[4];
    /// <summary>The cost label of each button ("D ×3"): white when the trade is possible, grey otherwise.</summary>
    public readonly Label[] Texts = new Label[4];
    public readonly Label[] JewelEffectTexts = new Label[4];
    /// <summary>Button colour when the trade is possible and when it is not.</summary>
    public readonly Rgba[] ButtonColor = { Palette.Success, Palette.Neutral };
    public static readonly Rgba AvailableLabel = Rgba.White;
    public static readonly Rgba UnavailableLabel = new(0.5f, 0.5f, 0.5f);

    private static readonly string[] gradeLetters = { "D", "C", "B", "A" };

    public TilePanel(Binder binder, Widget parent) : base(parent, "TilePanel", PanelX, PanelY, PanelWidth, PanelHeight)
    {
        this.binder = binder;
        Background = UiKit.Panel(this, "Background", 0, 0, PanelWidth, PanelHeight);
        float x0 = (PanelWidth - 4f * ButtonWidth - 3f * ButtonGap) / 2f;
        for (int k = 0; k < 4; k++)
        {
            int buff = k;
            var b = new Button(this, "TileBuffButton" + k, x0 + k * (ButtonWidth + ButtonGap), (PanelHeight - ButtonHeight) / 2f, ButtonWidth, ButtonHeight)
            {
                Color = ButtonColor[1], Shadow = 6f,
            };
            b.Clicked += () => binder.TileManager.OnClick_TileBuffButton(buff);
            ButtonImgs[k] = b;
            JewelIcons[k] = new Image(b, "JewelIcon" + k, 14f, 12f, 54f, 54f)
            {
                Color = TileBuffTexts.Colour(k), IsCircle = true, Icon = TileBuffTexts.JewelIcon, IconColor = Palette.Text,
            };
            Texts[k] = UiKit.Label(b, "CostText" + k, 74f, 10f, ButtonWidth - 84f, 58f, 38f);
            Texts[k].Bold = true;
            Texts[k].Outline = true;
            Texts[k].Text = gradeLetters[k] + " ×3";
            JewelEffectTexts[k] = UiKit.Label(b, "JewelEffectText" + k, 8f, 72f, ButtonWidth - 16f, ButtonHeight - 80f, 30f);
            JewelEffectTexts[k].Wrap = true;
        }
        binder.TileManager.TilePanel = this;
        binder.LanguageManager.LanguageChanged += () => { if (ActiveSelf) Update_Texts(); };
        SetActive(false);
    }

    public void Open()
    {
        Update_Texts();
        Update_Buttons();
        Show();
    }

    private void Update_Texts()
    {
        var lang = binder.LanguageManager;
        var tm = binder.TileManager;
        string perStack = lang.Get_ByKey("TileBuff_PerStack");
        for (int k = 0; k < 4; k++)
        {
            JewelEffectTexts[k].Text = "<b>" + TileBuffTexts.Title(lang, k) + " +" + TileBuffTexts.Percent(tm.Get_TileBuffValue(k))
                + "</b>\n<size=" + TileBuffTexts.PanelPerStackSize + ">" + perStack + "</size>";
        }
    }

    public void Update_Buttons()
    {
        var units = binder.UnitManager;
        for (int k = 0; k < 4; k++)
        {
            bool available = units.Has_Units((UnitGrade)k, 3);
            ButtonImgs[k].Color = ButtonColor[available ? 0 : 1];
            Texts[k].Color = available ? AvailableLabel : UnavailableLabel;
        }
    }

    public void Close() => Hide();

    public void Update() => Update_Buttons();
}
