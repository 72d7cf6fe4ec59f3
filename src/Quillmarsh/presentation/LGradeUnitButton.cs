/*
 * Shows one kind in the popup's row and passes a tap on to the popup. The popup pushes a status
 * and kind in through Update_Button, and that stored Status decides whether a later tap is refused
 * or sent to OnButtonClicked with Index. The button keeps no focus of its own; the popup sets the
 * frame.
 */
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>One kind in the L-grade popup: its portrait and name, a mark when an L unit of it is owned.</summary>
public sealed class LGradeUnitButton : Button
{
    private readonly LGradePopupPanel popup;
    public readonly Image OwnedMark;
    public readonly UnitBadge UnitIcon;
    public readonly Label UnitName;
    public readonly Image OnSelectFrame;
    /// <summary>The deck slot, or the kind on survivor maps.</summary>
    public readonly int Index;
    public LGradeUnitButtonStatus Status { get; private set; } = LGradeUnitButtonStatus.Empty;

    public LGradeUnitButton(LGradePopupPanel popup, Widget parent, string name, int index, float w, float h) : base(parent, name, 0, 0, w, h)
    {
        this.popup = popup;
        Index = index;
        Color = Palette.PanelDark;
        CornerRadius = 20f;
        OnSelectFrame = new Image(this, name + "_Select", -6, -6, w + 12, h + 12) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 6f, CornerRadius = 24f };
        // Leaves 10 units at each side and 60 of height for the name: a 136×180 button gets
        // min(116, 120) = 116, a 96×160 one gets 76.
        float icon = MathF.Min(w - 20f, h - 60f);
        UnitIcon = new UnitBadge(this, name + "_Icon", (w - icon) / 2f, 12, icon);
        UnitName = UiKit.Label(this, name + "_Name", 4, h - 46, w - 8, 40, 24f);
        OwnedMark = new Image(this, name + "_Owned", 4, (h - 40) / 2f - 10f, w - 8, 40) { Color = Palette.Success, CornerRadius = 10f };
        var owned = UiKit.Label(OwnedMark, name + "_OwnedText", 0, 0, w - 8, 40, 24f, "LGradeUnitButton_Owned", popup.Language);
        owned.Bold = true;
        Clicked += OnClick_LGradeUnitButton;
    }

    public void OnClick_LGradeUnitButton()
    {
        // An Owned kind can't be made again and an Empty slot has no kind. Other statuses may be
        // focused, so the player can read about a kind not yet within reach.
        if (Status is LGradeUnitButtonStatus.Owned or LGradeUnitButtonStatus.Empty)
        {
            popup.Sound(SFXType.UI_Denied);
            return;
        }
        popup.Sound(SFXType.UI_OnButton);
        popup.OnButtonClicked(Index);
    }

    public void Update_Button(LGradeUnitButtonStatus status, UnitType? kind, LanguageManager lang)
    {
        Status = status;
        // Either sign of emptiness hides the portrait and name, which also makes kind!.Value below
        // valid.
        bool empty = status == LGradeUnitButtonStatus.Empty || kind == null;
        UnitIcon.SetActive(!empty);
        UnitName.SetActive(!empty);
        OwnedMark.SetActive(status == LGradeUnitButtonStatus.Owned);
        UnitIcon.Alpha = status is LGradeUnitButtonStatus.Qualified or LGradeUnitButtonStatus.Owned ? 1f : 0.4f;
        if (!empty)
        {
            UnitIcon.Set(kind!.Value);
            UnitName.Text = lang.Get_ByKey($"UnitType_{kind.Value}");
        }
    }

    public void Set_OnSelectFrame(bool isOn) => OnSelectFrame.SetActive(isOn);
}
