/*
 * Gives the text tests their common ground: the expected order of the table's keys, checks on
 * format strings and tags, and a LanguageManager set to a chosen language. The format checks work
 * on plain strings with two regular expressions, Placeholder and Tag, and need no game. TagProblem
 * walks the tags with a stack and reports the first fault as text, which lets callers gather
 * problems instead of stopping at one. Language builds a new TestGame for every call, so tests can
 * change a manager without affecting each other.
 */
using System.Text.RegularExpressions;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Texts;

/// <summary>Shared by the text tests: the table's expected key order, placeholders and rich-text tags.</summary>
internal static class TextFacts
{
    /// <summary>The game's table, in its fixed order.</summary>
    public static readonly string[] TableKeys =
    {
        "GameTitle", "MainButton_Upgrades", "MainButton_ChallengeUpgrades", "MainButton_UnitCards",
        "MainButton_Challenge", "MapDifficulty_Easy", "MapDifficulty_Normal", "MapDifficulty_Hard",
        "MapDifficulty_Crazy", "MapStartButtonTitle", "UnitDeckTitle", "UnitType_Swordsman", "UnitType_Archer",
        "UnitType_Magician", "UnitType_AxeMan", "UnitType_CannonMan", "UnitType_MagicSwordMan", "UnitType_Berserker",
        "UnitType_SpearMan", "UnitType_Wizard", "UnitType_AllUnits", "UnitType_MeleeUnits", "UnitType_RangeUnits",
        "UnitType_MagicUnits", "UnitDescription_Swordsman", "UnitDescription_Archer", "UnitDescription_Magician",
        "UnitDescription_AxeMan", "UnitDescription_CannonMan", "UnitDescription_MagicSwordMan",
        "UnitDescription_Berserker", "UnitDescription_SpearMan", "UnitDescription_Wizard",
        "Upgrades_UnitHigherRankChance", "Upgrades_BaseDamage", "Upgrades_Range", "Upgrades_Life", "Upgrades_OnFire",
        "Upgrades_KillGold", "Upgrades_BaseGold", "AttackType_Title", "AttackType_Melee", "AttackType_Range",
        "AttackType_Magic", "UnitStats_AttackType", "UnitStats_Damage", "UnitStats_Range", "UnitStats_AttackSpeed",
        "UnitStats_Crit", "UnitStats_MaxRank", "UnitStats_KillCount", "UnitStats_CastingTime", "ShopItem_ES100",
        "ShopItem_GoldBooster", "ShopItem_DiceBooster", "ShopItem_ArcanaEXPBooster", "Settings_Title",
        "Settings_BGM", "Settings_SFX", "Settings_DamageShow", "Settings_TimeFreeze", "Settings_ShowFPS",
        "Settings_ChallengeAutoAccept", "Settings_KeepArcanaCards", "Settings_Camera", "Settings_FPSLimit",
        "Settings_Language", "Settings_VisitStore", "Settings_GiveUp", "Settings_GameQuit", "Common_Purchase",
        "Common_Take", "Common_Wave", "Common_Unit", "Common_TileBuff", "Common_Promote", "Common_Stage",
        "Common_StageFailed", "Common_StageClear", "Common_Selected", "Common_UnitPurchased", "Common_Confirm",
        "Common_Diamond", "Common_Crown", "Common_Booster", "Common_HighUnitCard", "Common_OnFireBuffName",
        "Common_BasicUnit", "Common_Reset", "Common_Sacrifice", "Common_Back", "Common_Cancel", "Common_Caution",
        "Common_HighestRecord", "Common_EnchantStone", "Common_Enchant", "Common_Detail", "Common_DealMeter",
        "TutorialDescription_01", "TutorialDescription_02", "TutorialDescription_03", "TutorialDescription_04",
        "TutorialDescription_05", "TutorialDescription_06", "TutorialDescription_07", "TutorialDescription_08",
        "TutorialDescription_09", "TutorialDescription_10", "TutorialDescription_11", "TutorialDescription_12",
        "Promo_Success", "Promo_Fail", "UnitDeckSlotInteractionButtonText_Equip",
        "UnitDeckSlotInteractionButtonText_Remove", "UnitDeckSlotInteractionButtonText_Exchange", "UnitDeckAlert",
        "FirstTimeClearDescription", "Challenge", "ChallengeRouteBDescription", "ChallengeRouteCDescription",
        "Arcana_Panel_PickDescription", "Arcana_CardName_Melee_CritChance", "Arcana_CardName_Range_CritChance",
        "Arcana_CardName_Magic_CastCD", "Arcana_CardName_All_KillGoldBoost", "Arcana_CardName_Swordsman_Bash",
        "Arcana_CardName_Swordsman_Bleeding", "Arcana_CardName_Archer_MultiShot", "Arcana_CardName_Archer_ASPD",
        "Arcana_CardName_Magician_Split", "Arcana_CardName_Magician_Burning", "Arcana_CardName_AxeMan_Radius",
        "Arcana_CardName_AxeMan_Bounce", "Arcana_CardName_CannonMan_ExplosiveCharge",
        "Arcana_CardName_CannonMan_SplashScaleChance", "Arcana_CardName_MagicSwordMan_SameTargetASPD",
        "Arcana_CardName_MagicSwordMan_AttackNTimes", "Arcana_CardName_Berserker_RageASPD",
        "Arcana_CardName_Berserker_RageDMG", "Arcana_CardName_SpearMan_SpearLifeTime",
        "Arcana_CardName_SpearMan_SpearBounce", "Arcana_CardName_Wizard_SummonDouble",
        "Arcana_CardName_Wizard_Casting", "InGame_Tile_Description", "TileBuff_Title0", "TileBuff_Title1",
        "TileBuff_Title2", "TileBuff_Title3", "TileBuff_PerStack", "InGame_CardToArcanaEXP", "InGame_CardToDice",
        "InGame_Tile_Cost", "InGame_Tile_Exchange", "NetworkErrorTitle", "NetworkError_OnErrorToSetSave",
        "NetworkError_FBInitFailed", "NetworkError_FailedToSave", "NetworkError_EmptyUID", "NewVersionFoundTitle",
        "NewVersionFoundDescription", "Button_BackToLobby", "Button_TakeDouble", "Button_Accept", "Button_No",
        "ChallengeFeature_Reroll", "ChallengeFeature_Remove", "ShopItemDescription_ES100",
        "ShopItemDescription_GoldBooster5", "ShopItemDescription_DiceBooster5", "ShopItemDescription_ArcanaBooster5",
        "EarnedItemAlarm_PurchaseSuccessful", "EarnedItemAlarm_Acquired", "InfoPopup_Title",
        "LGradePopupCardFullAlert", "ChallengeFeaturesInfoPopup_Title", "ChallengeUpgradeInfo", "MapModeInfo",
        "ChallengeModeAlert", "SurvivorModeAlert", "ChallengeUpgradeAlert", "ChallengeModeEnterFailed",
        "InfoPopup_UnitDeckDescription", "InfoPopup_UnitEquipmentsDescription", "InfoPopup_DrawDescription",
        "InfoPopup_EnchantDescription", "UnitDeckPanel_Effect", "MapMode_Normal", "MapMode_Challenge",
        "MapMode_Survivor", "UnitItemsInfoPanel_Title", "NormalModeClear_Title", "NormalModeClear_Description",
        "BoosterGiveAway_Title", "BoosterGiveAway_Description", "SacrificeUnitInfo_Description",
        "LGradeUnitButton_Owned", "LGradePopupPanel_NoneDescription", "LGradePopupPanel_CommonDescription",
        "LGradePopupPanel_LGradeFeatureDescription", "UnitEquipmentsPopupPanel_Title", "UnitEquipments_OpenChest",
        "UnitEquipments_Equip", "UnitEquipments_Salvage", "UnitEquipmentsPopupPanel_Draw",
        "UnitEquipmentsPopupPanel_Enchant", "UnitEquipmentsPopupPanel_BaseCompareTitle",
        "UnitEquipmentsPopupPanel_Stop", "UnitEquipmentsPopupPanel_KeepEnchant",
        "UnitEquipmentsPopupPanel_SelectDescription", "EnchantPanel_MaxedEnchant", "SurvivorMapButton_Title1",
        "SurvivorMapButton_Title2", "SurvivorMapButton_Title3", "SurvivorMapButton_Title4",
        "SurvivorMapButton_Description1", "SurvivorMapButton_Description2", "SurvivorMapButton_Description3",
        "SacrificePanel_Summary", "SacrificePanel_Description", "SacrificePanel_L_Info", "SacrificePanel_RRR_Info",
        "SacrificePanel_RR_Info", "SacrificePanel_R_Info", "SurvivorClear_WaveInfo", "HighestWave",
        "ForceRestartPanel", "ExitGame", "AppleLink_Success", "AppleLink_Fail", "UIDCopy", "LogInFailed",
        "DataSelectPanel"
    };

    /// <summary>
    /// Matches an index with an optional alignment and number format, as in {0}, {1,5} or {0:0.0}.
    /// Group 1 is the index, which the builder format test reads to work out how many arguments to
    /// pass. Placeholders compares whole matches, so {0} and {0:0} count as different, while a
    /// placeholder used twice counts once. HasStrayBrace removes the matches and looks for what is
    /// left: "{0} {" leaves a brace and is reported. Doubled braces are not treated as an escape,
    /// so "{{0}}" also counts as stray.
    /// </summary>
    public static readonly Regex Placeholder = new(@"\{(\d+)(,-?\d+)?(:[^{}]*)?\}", RegexOptions.Compiled);

    /// <summary>The distinct placeholders of a format, each with its alignment and number format.</summary>
    public static SortedSet<string> Placeholders(string format) => new(Placeholder.Matches(format).Select(m => m.Value), StringComparer.Ordinal);

    /// <summary>A brace that belongs to no placeholder: string.Format would throw on it.</summary>
    public static bool HasStrayBrace(string format) => Placeholder.Replace(format, "").IndexOfAny(new[] { '{', '}' }) >= 0;

    /// <summary>
    /// Group 1 is the slash of a closing tag, or empty for an opening one; group 2 is the tag name.
    /// The value after = is matched but not used. Names are case-sensitive, and a tag outside these
    /// four is passed over as plain text, so TagProblem says nothing about it.
    /// </summary>
    private static readonly Regex Tag = new(@"<(/?)(b|i|size|color)(=[^>]*)?>", RegexOptions.Compiled);

    /// <summary>Null when every rich-text tag is closed in order, otherwise what is wrong.</summary>
    public static string? TagProblem(string text)
    {
        // Names of the tags still open, innermost on top. For "<color=yellow><b>x</b></color>" it
        // grows to color, b and then empties again, so the result is null.
        var open = new Stack<string>();
        // Regex matches come in text order, which the nesting check depends on.
        foreach (Match m in Tag.Matches(text))
        {
            // The name without its value, so that </color> can close <color=#00D108>.
            string name = m.Groups[2].Value;
            // An opening tag is pushed and needs no further check; the lines below deal with
            // closing tags.
            if (m.Groups[1].Value == "") { open.Push(name); continue; }
            // Must come before Peek, which throws on an empty stack. A text of "x</b>" ends here.
            if (open.Count == 0) return $"</{name}> closes nothing";
            // Tags must close in reverse order of opening: "<b><color=grey>x</b></color>" stops at
            // </b> with "</b> closes <color>".
            if (open.Peek() != name) return $"</{name}> closes <{open.Peek()}>";
            open.Pop();
        }
        // With several tags left open, the message names the innermost one: "<b><i>x" reports <i>.
        // A text without tags, the empty string included, gives null.
        return open.Count == 0 ? null : $"<{open.Peek()}> is never closed";
    }

    /// <summary>
    /// Tests for composed Hangul syllables, U+AC00 to U+D7A3. One is enough, so mixed text such as
    /// "HP 증가" counts; single letters such as ㄱ (U+3131) lie outside the range, and an empty string
    /// gives false.
    /// </summary>
    public static bool HasHangul(string s) => s.Any(c => c is >= '\uAC00' and <= '\uD7A3');

    /// <summary>A manager in the given language, from a whole headless game.</summary>
    public static LanguageManager Language(int languageIndex)
    {
        // A whole game is built per call, so the returned manager shares no language setting with
        // one from an earlier call, and a test may hold an English and a Korean manager side by
        // side.
        var g = new TestGame();
        var lang = g.B.LanguageManager;
        // The language is chosen through the stored preference, not through an argument, so it has
        // to be written before OnLanguageChange is called.
        g.World.Preferences.SetInt("Settings_Language", languageIndex);
        lang.OnLanguageChange();
        // Stops at once if the switch did not take effect; otherwise a test would fail later on a
        // text in the wrong language, which is harder to trace. An index the manager does not
        // accept as it stands also fails here.
        Assert.Equal(languageIndex, lang.CurrentLanguageTypeIndex);
        return lang;
    }
}
