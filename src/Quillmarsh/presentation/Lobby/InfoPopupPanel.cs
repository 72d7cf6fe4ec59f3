/*
 * Shows one of eleven prebuilt text pages in a popup card whose height depends on the page. The
 * constructor creates every page group up front with zero heights; Open then sizes the card,
 * switches on the requested group, stacks its labels and places the confirm button before calling
 * Present. GroupKeys, Groups and the index tests in both methods share one numbering, so a page
 * cannot be moved or inserted in one place alone.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The information popup: one page of explanations per caller. Short alerts (the booster page and the three
/// mode alerts) get a card half as tall as the first opening's.
/// </summary>
public sealed class InfoPopupPanel : PopupPanel
{
    public const int GroupCount = 11;

    /// <summary>The text of each page, by caller: booster, deck, sacrifice, challenge entry, map modes, equipment, draw, enchant, three alerts.</summary>
    public static readonly string[][] GroupKeys =
    {
        new[] { "ShopItemDescription_GoldBooster5", "ShopItemDescription_DiceBooster5", "ShopItemDescription_ArcanaBooster5" },
        new[] { "InfoPopup_UnitDeckDescription" },
        new[] { "SacrificeUnitInfo_Description" },
        new[] { "ChallengeModeEnterFailed" },
        new[] { "MapModeInfo" },
        new[] { "InfoPopup_UnitEquipmentsDescription" },
        new[] { "InfoPopup_DrawDescription" },
        new[] { "InfoPopup_EnchantDescription" },
        new[] { "ChallengeModeAlert" },
        new[] { "SurvivorModeAlert" },
        new[] { "ChallengeUpgradeAlert" },
    };

    public readonly Widget[] Groups = new Widget[GroupCount];
    public readonly Button ConfirmButton;
    /// <summary>
    /// Negative means not measured yet. Open stores the full card height here once because it
    /// overwrites Card.Height: halving the current value instead would take 1500 to 750 and then to
    /// 375 on a second short page.
    /// </summary>
    private float baseHeight = -1f;
    public int CurrentCaller { get; private set; } = -1;

    public InfoPopupPanel(Binder binder, Widget parent) : base(binder, parent, "InfoPopupPanel", 940, 1500, "InfoPopup_Title", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        for (int i = 0; i < GroupCount; i++)
        {
            var g = new Widget(Card, "InfoGroup" + i, 50, 130, 840, 0);
            var keys = GroupKeys[i];
            // Open casts each child of the group to Label and splits the height by the child
            // count, so nothing but text labels may be added to a group.
            for (int k = 0; k < keys.Length; k++)
            {
                var l = UiKit.Label(g, $"InfoGroup{i}_Text{k}", 0, 0, 840, 0, 32f, keys[k], lang);
                l.Wrap = true;
                l.Align = i is 3 or 8 or 9 or 10 ? TextAlign.Center : TextAlign.Left;
                l.VerticalCentre = i is 3 or 8 or 9 or 10;
            }
            Groups[i] = g;
        }
        ConfirmButton = UiKit.Button(Card, "InfoPopupConfirm", 270, 0, 400, 110, Palette.Success, "Common_Confirm", lang);
        ConfirmButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        VeilImage.RaycastTarget = true;
    }

    public void Open(int infoCaller)
    {
        if ((uint)infoCaller >= GroupCount) throw new ArgumentOutOfRangeException(nameof(infoCaller), infoCaller, "an information page is 0-10");
        if (baseHeight < 0f) baseHeight = Card.Height;
        CurrentCaller = infoCaller;
        bool half = infoCaller is 0 or 8 or 9 or 10;
        Card.Height = baseHeight * (half ? 0.5f : 1f);
        Card.Y = (Canvas.ReferenceHeight - Card.Height) / 2f;
        // The body starts 130 below the card's top and leaves 170 at the bottom for the button.
        // From a full height of 1500, a short card is 750 with a body of 450, so the three booster
        // texts get 150 each, at 0, 150 and 300.
        float bodyHeight = Card.Height - 130f - 170f;
        for (int i = 0; i < GroupCount; i++)
        {
            bool on = i == infoCaller;
            Groups[i].SetActive(on);
            if (!on) continue;
            Groups[i].Height = bodyHeight;
            int n = Groups[i].ChildCount;
            float each = bodyHeight / n;
            for (int k = 0; k < n; k++)
            {
                var l = (Label)Groups[i].GetChild(k);
                l.Y = k * each;
                l.Height = each;
                // the long pages shrink a little so both languages fit the card
                l.FontSize = i == 4 ? 26f : 32f;
            }
        }
        ConfirmButton.Y = Card.Height - 150f;
        Present();
    }
}
