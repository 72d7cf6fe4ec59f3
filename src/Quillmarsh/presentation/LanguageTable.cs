/*
 * Supplies the game's display texts as rows of key, English and Korean, from two iterator methods
 * that keep no state. Calling Rows or DeveloperRows runs nothing by itself: a row is produced when
 * the caller asks for it, and a second enumeration produces the rows again in the same order. The
 * key is what ties a row to its users, so rewording a text is local while renaming a key is not.
 * Texts with numbered placeholders have to be formatted after lookup, and both languages of such a
 * row use the same numbers.
 */
namespace Quillmarsh.Presentation;

public sealed partial class LanguageManager
{
    /// <summary>
    /// The game's text table: key, English, Korean, in its fixed order. Korean texts are written without
    /// an outer bold pair (<see cref="Get_ByKey"/> adds it); a Korean text that carries its own pair shows
    /// doubly bold, which the renderer treats as bold.
    /// </summary>
    internal static IEnumerable<(string Key, string En, string Ko)> Rows()
    {
        // Title, lobby buttons and map difficulties
        yield return ("GameTitle", "Quillmarsh", "Quillmarsh");
        yield return ("MainButton_Upgrades", "Upgrades", "업그레이드");
        yield return ("MainButton_ChallengeUpgrades", "Challenge Upgrades", "도전 모드 업그레이드");
        yield return ("MainButton_UnitCards", "Unit Cards", "유닛 카드");
        yield return ("MainButton_Challenge", "Challenge", "도전 모드");
        yield return ("MapDifficulty_Easy", "Easy", "쉬움");
        // Normal as a difficulty has its own Korean word, while MapMode_Normal and
        // EquipmentGrade_Normal use a different one for the same English text. Rows with equal
        // English are therefore not interchangeable, and merging them would put a wrong word on a
        // Korean screen.
        yield return ("MapDifficulty_Normal", "Normal", "보통");
        yield return ("MapDifficulty_Hard", "Hard", "어려움");
        yield return ("MapDifficulty_Crazy", "Crazy", "극악");
        yield return ("MapStartButtonTitle", "START", "시작");
        yield return ("UnitDeckTitle", "Unit Deck", "유닛 덱");

        // Unit kinds: names, groups and catalogue descriptions
        yield return ("UnitType_Swordsman", "SwordMan", "검사");
        // The end of the key is shared with the UnitDescription rows: UnitType_Archer gives the
        // name and UnitDescription_Archer the catalogue text. A new unit kind needs a row in both
        // groups. The single kinds run to Wizard and number nine, a count that later texts repeat
        // in words, such as Achievement_FullMuster_Desc.
        yield return ("UnitType_Archer", "Archer", "궁수");
        yield return ("UnitType_Magician", "Magician", "마법사");
        yield return ("UnitType_AxeMan", "AxeMan", "도끼전사");
        yield return ("UnitType_CannonMan", "CannonMan", "캐논맨");
        yield return ("UnitType_MagicSwordMan", "MagicSwordMan", "마검사");
        yield return ("UnitType_Berserker", "Berserker", "광전사");
        yield return ("UnitType_SpearMan", "SpearMan", "투창사");
        yield return ("UnitType_Wizard", "Wizard", "위자드");
        // From here the keys stand for groups of units instead of single kinds, so they have no
        // UnitDescription counterpart.
        yield return ("UnitType_AllUnits", "All Units", "모든 유닛");
        yield return ("UnitType_MeleeUnits", "Melee Units", "근거리 유닛");
        yield return ("UnitType_RangeUnits", "Ranged Units", "원거리 유닛");
        yield return ("UnitType_MagicUnits", "Magic Units", "마법 유닛");
        // What the unit "learns" corresponds to its Arcana cards: bashing and bleeding here are
        // Arcana_CardName_Swordsman_Bash and Arcana_CardName_Swordsman_Bleeding. If a card is
        // replaced, the description has to change with it in both languages.
        yield return ("UnitDescription_Swordsman",
            "A steady blade who cuts down the enemies in front of him. Learns to bash and to make enemies bleed.",
            "눈앞의 적을 베어 넘기는 든든한 검사입니다. 강타와 출혈을 익힐 수 있습니다.");
        yield return ("UnitDescription_Archer",
            "Shoots arrows from afar. Learns to loose several arrows at once and to shoot faster.",
            "멀리서 화살을 쏘는 궁수입니다. 여러 발을 한번에 쏘거나 더 빠르게 쏠 수 있습니다.");
        yield return ("UnitDescription_Magician",
            "Casts fire balls that explode on impact. Learns to split them and to leave lava behind.",
            "부딪히면 폭발하는 파이어 볼을 날립니다. 파이어 볼을 분열시키거나 용암지대를 남길 수 있습니다.");
        yield return ("UnitDescription_AxeMan",
            "Throws axes that bounce from enemy to enemy. His reach grows with every attack.",
            "적에게서 적으로 튕겨 다니는 도끼를 던집니다. 공격할수록 사거리가 늘어납니다.");
        yield return ("UnitDescription_CannonMan",
            "Fires cannon balls that blast a whole area. Learns to plant time bombs on enemies.",
            "넓은 범위를 폭발시키는 포탄을 쏩니다. 적에게 시한폭탄을 심을 수 있습니다.");
        // The ten slashes are plain words in both languages, not a placeholder, so the sentence
        // does not follow a change of the attack itself.
        yield return ("UnitDescription_MagicSwordMan",
            "Casts, then slashes ten times with rings of fire. Gets faster while striking the same enemy.",
            "주문을 외운 뒤 불의 고리로 열 번 벱니다. 같은 적을 공격할수록 빨라집니다.");
        yield return ("UnitDescription_Berserker",
            "Builds up rage with every attack and unleashes a Rage Strike at full rage.",
            "공격할 때마다 분노를 쌓고, 분노가 가득 차면 분노의 일격을 날립니다.");
        yield return ("UnitDescription_SpearMan", "Throws spears that pierce through every enemy in their path.", "날아가는 길의 모든 적을 꿰뚫는 창을 던집니다.");
        yield return ("UnitDescription_Wizard", "Calls down burning meteors on the enemies in sight.", "시야 안의 적들에게 불타는 운석을 떨어뜨립니다.");

        // Permanent upgrades
        yield return ("Upgrades_UnitHigherRankChance", "Higher Rank Chance", "높은 등급 확률");
        yield return ("Upgrades_BaseDamage", "Base Damage", "기본 데미지");
        // Range means the reach of a unit here and in UnitStats_Range. AttackType_Range, despite
        // the same key ending, is the ranged class of attack and has a different Korean word, so
        // the two must not be swapped.
        yield return ("Upgrades_Range", "Range", "사거리");
        yield return ("Upgrades_Life", "Life", "라이프");
        // On Fire is a fixed term that returns in Common_OnFireBuffName and Shortcut_OnFire.
        // Rewording it in one row alone would make one feature look like two.
        yield return ("Upgrades_OnFire", "On Fire Damage", "온 파이어 데미지");
        yield return ("Upgrades_KillGold", "Kill Gold", "처치 골드");
        yield return ("Upgrades_BaseGold", "Starting Gold", "시작 골드");

        // Attack types and unit stats
        yield return ("AttackType_Title", "Attack Type", "공격 타입");
        yield return ("AttackType_Melee", "Melee", "근거리");
        yield return ("AttackType_Range", "Ranged", "원거리");
        yield return ("AttackType_Magic", "Magic", "마법");
        // Reads the same as AttackType_Title in both languages but is looked up by its own key, so
        // a correction to one does not reach the other.
        yield return ("UnitStats_AttackType", "Attack Type", "공격 타입");
        yield return ("UnitStats_Damage", "Damage", "데미지");
        yield return ("UnitStats_Range", "Range", "사거리");
        yield return ("UnitStats_AttackSpeed", "Attack Speed", "공격속도");
        yield return ("UnitStats_Crit", "Crit Chance", "치명타 확률");
        yield return ("UnitStats_MaxRank", "Max Rank", "최대 등급");
        yield return ("UnitStats_KillCount", "Kills", "처치 수");
        yield return ("UnitStats_CastingTime", "Casting Time", "주문 시간");

        // Shop item names
        yield return ("ShopItem_ES100", "Enchant Stone Bundle", "강화석 묶음");
        // Names and descriptions of shop items do not share one key ending: ShopItem_GoldBooster
        // goes with ShopItemDescription_GoldBooster5, and ShopItem_ArcanaEXPBooster with
        // ShopItemDescription_ArcanaBooster5. Swapping the prefix finds the description only for
        // ES100, so the pairs have to be matched explicitly.
        yield return ("ShopItem_GoldBooster", "Gold Booster", "골드 부스터");
        yield return ("ShopItem_DiceBooster", "Dice Booster", "주사위 부스터");
        yield return ("ShopItem_ArcanaEXPBooster", "Arcana XP Booster", "아르카나 경험치 부스터");

        // Settings
        yield return ("Settings_Title", "Settings", "설정");
        // Keys with the Settings prefix are spread over three methods: the ones here, further ones
        // such as Settings_UIScale and Settings_LinkApple in DeveloperRows, and Settings_Reminders
        // and Settings_Unavailable in ShopRows. Look through all three before adding a key, so
        // that the same one is not defined twice.
        yield return ("Settings_BGM", "Music", "배경음");
        yield return ("Settings_SFX", "Sound", "효과음");
        yield return ("Settings_DamageShow", "Damage Numbers", "데미지 표시");
        // TMI_Tip09 quotes this label word for word in English and in Korean. If the label
        // changes, the tip has to change too, or it sends players to a switch they can't find.
        yield return ("Settings_TimeFreeze", "Pause on Panels", "팝업 시 일시정지");
        yield return ("Settings_ShowFPS", "Show FPS", "FPS 표시");
        yield return ("Settings_ChallengeAutoAccept", "Auto-Accept Next Route", "다음 루트 자동 도전");
        yield return ("Settings_KeepArcanaCards", "Keep Arcana Picks", "아르카나 카드 모아두기");
        yield return ("Settings_Camera", "Camera", "카메라");
        yield return ("Settings_FPSLimit", "Frame Rate", "프레임");
        yield return ("Settings_Language", "Language", "언어");
        yield return ("Settings_VisitStore", "Visit Store", "스토어 방문");
        yield return ("Settings_GiveUp", "Give Up", "포기하기");
        yield return ("Settings_GameQuit", "Quit Game", "게임 종료");

        // Words shared by many screens
        yield return ("Common_Purchase", "Purchase", "구매");
        yield return ("Common_Take", "Take", "받기");
        yield return ("Common_Wave", "Wave", "웨이브");
        yield return ("Common_Unit", "Unit", "유닛");
        yield return ("Common_TileBuff", "Tile Buff", "타일 버프");
        yield return ("Common_Promote", "Promote", "승급");
        yield return ("Common_Stage", "Stage", "스테이지");
        yield return ("Common_StageFailed", "Stage Failed", "스테이지 실패");
        yield return ("Common_StageClear", "Stage Clear", "스테이지 클리어");
        yield return ("Common_Selected", "Selected", "선택됨");
        yield return ("Common_UnitPurchased", "Owned", "보유 중");
        yield return ("Common_Confirm", "OK", "확인");
        yield return ("Common_Diamond", "Diamond", "다이아");
        yield return ("Common_Crown", "Crown", "왕관");
        yield return ("Common_Booster", "Booster", "부스터");
        // TutorialDescription_11 names this label in square brackets in both languages, so the two
        // rows must keep the same wording. The key speaks of a high unit card and the text of an
        // advanced pick; search by key when tracing its use.
        yield return ("Common_HighUnitCard", "Advanced Pick", "고급 뽑기");
        yield return ("Common_OnFireBuffName", "On Fire", "온 파이어");
        yield return ("Common_BasicUnit", "Unit Pick", "유닛 뽑기");
        yield return ("Common_Reset", "Reset", "초기화");
        yield return ("Common_Sacrifice", "Sacrifice", "희생");
        yield return ("Common_Back", "Back", "뒤로");
        yield return ("Common_Cancel", "Cancel", "취소");
        yield return ("Common_Caution", "Caution", "주의");
        yield return ("Common_HighestRecord", "Best Record", "최고 기록");
        yield return ("Common_EnchantStone", "Enchant Stone", "강화석");
        yield return ("Common_Enchant", "Enchant", "강화");
        yield return ("Common_Detail", "Details", "자세히");
        yield return ("Common_DealMeter", "Damage Meter", "딜 미터기");

        // Tutorial steps of the first battle
        yield return ("TutorialDescription_01", "Monsters are coming soon.", "<b>곧 있으면 포탈에서 적들이 쏟아져 나올꺼에요.</b>");
        // The step number has two digits, so a key built from a number must be padded: step 4 is
        // TutorialDescription_04. The Korean tutorial texts bring their own bold pair and end up
        // with a second one around it after Get_ByKey, while the English ones are shown without
        // bold.
        yield return ("TutorialDescription_02", "Let's buy Unit cards before they come too many.", "<b>적들이 쌓이기 전에 골드로 유닛 카드를 모두 뽑아봅시다.</b>");
        // Lists the eleven ranks from lowest to highest, and the colours mark their bands: D, C
        // and B have one each, A to SSS share yellow, R to RRR share red and L is purple. Each
        // colour tag is closed before the next opens; an unclosed one would tint the rest of the
        // sentence. The same tags must be kept in both languages.
        yield return ("TutorialDescription_03",
            "Unit cards Rank could be <color=grey>D</color>, <color=green>C</color>, <color=blue>B</color>, <color=yellow>A</color>, <color=yellow>S</color>, <color=yellow>SS</color>, <color=yellow>SSS</color>, <color=red>R</color>, <color=red>RR</color>, <color=red>RRR</color> and <color=purple>L</color>.",
            "<b>유닛 카드는 <color=grey>D</color>, <color=green>C</color>, <color=blue>B</color>, <color=yellow>A</color>, <color=yellow>S</color>, <color=yellow>SS</color>, <color=yellow>SSS</color>, <color=red>R</color>, <color=red>RR</color>, <color=red>RRR</color> <color=purple>L</color> 등급까지 있어요.</b>");
        // The tile is identified by its colour alone, so this sentence depends on how the board is
        // drawn.
        yield return ("TutorialDescription_04",
            "Drag a unit card from your hand and drop it on a beige tile.",
            "<b>뽑은 유닛카드를 드래그하여 베이지색 타일 위에 모두 배치해봅시다.</b>");
        yield return ("TutorialDescription_05", "You can get Arcana XP on enemy killed.", "<b>유닛들이 적을 처치하면 아르카나 경험치를 얻을 수 있어요.</b>");
        yield return ("TutorialDescription_06", "Also, put a unit card into here to get Arcana XP.", "<b>유닛 카드를 이곳에 넣어도 아르카나 경험치를 얻을 수 있어요.</b>");
        yield return ("TutorialDescription_07",
            "If Arcana level up, you can choose a card that strengthens the unit.",
            "<b>아르카나 경험치를 모아 레벨업을 하면, 유닛을 강력하게 해주는 카드를 고를 수 있게 되요.</b>");
        yield return ("TutorialDescription_08", "Touch the unit placed on the tile.", "<b>타일에 배치된 유닛을 터치해보세요.</b>");
        yield return ("TutorialDescription_09",
            "You can try Promotion the unit with some dices. Higher grade, lower chance of promotion.",
            "<b>주사위를 사용해서 유닛의 등급을 올릴 수 있어요. 등급이 높을수록 승급의 확률이 낮아진다는걸 잊지마세요.</b>");
        yield return ("TutorialDescription_10", "Put a unit card into here to get Dices.", "<b>주사위는 유닛 카드를 이곳에 넣으면 교환할 수 있어요.</b>");
        // Two ranks up means two steps along the order given in TutorialDescription_03: a card
        // that would have been D comes out as B, and a C comes out as A. The price of 20 dice is
        // written into both languages.
        yield return ("TutorialDescription_11",
            "Unlock [Advanced Pick] with 20 dices. It gives a card +2 than the original rank.",
            "<b>주사위 20개를 모아 [고급 뽑기]를 해제 할 수 있어요. [고급 뽑기]는 원래 나와야할 등급보다 +2가 되어 나와요.</b>");
        // The limit of three times agrees with the speeds x1, x2 and x3 in TMI_Tip09; a new top
        // speed has to be entered in both rows.
        yield return ("TutorialDescription_12",
            "If you think the game is slow, increase game speed. You can make it up to three times faster.",
            "<b>게임 진행이 느리다 생각이 든다면, 배속을 올려보세요. 최대 3배속까지 올릴 수 있어요.</b>");

        // Promotion, deck slots and the next-route offer
        yield return ("Promo_Success", "Success!", "승급 성공!");
        // The English says only that it worked, but the Korean says that the promotion worked.
        // EnchantPanel_Success has the same English and a different Korean text, so this row can't
        // serve for enchanting.
        yield return ("Promo_Fail", "Failed", "승급 실패");
        // The three captions belong to one deck slot button, whose meaning changes with the action
        // offered. Remove here is taking a unit out of the deck; ChallengeFeature_Remove has the
        // same English but a Korean word for deleting.
        yield return ("UnitDeckSlotInteractionButtonText_Equip", "Add", "추가");
        yield return ("UnitDeckSlotInteractionButtonText_Remove", "Remove", "제외");
        yield return ("UnitDeckSlotInteractionButtonText_Exchange", "Swap", "교체");
        // The minimum of three kinds is repeated in InfoPopup_UnitDeckDescription. Both rows state
        // it in both languages, so changing the rule means four edits.
        yield return ("UnitDeckAlert", "Set unit deck with at least 3 type of units.", "<b>최소 3종의 유닛을 채워야 합니다.</b>");
        yield return ("FirstTimeClearDescription", "First Victory Bonus Rewards", "첫 승리 보너스 보상");
        // This key has no prefix, and its Korean is the bare verb or noun, whereas
        // MainButton_Challenge names the mode. They match only in English.
        yield return ("Challenge", "Challenge", "도전");
        // The wave numbers follow from adding routes: the first 10 waves plus 10 for route B make
        // 20, so its bosses come in wave 20, and route C adds 10 more and places its bosses in
        // wave 30. That agrees with the 30 waves and the medal every 10 waves in MapModeInfo. A
        // different route length would affect all these texts.
        yield return ("ChallengeRouteBDescription",
            "◆ Add 10 waves.\n◆ Enemies become stronger.\n◆ 2 Bosses appear in the 20th wave.",
            "◆ 10 웨이브 추가.\n◆ 적 들이 더 강해집니다.\n◆ 20번째 웨이브에서 두마리의 보스가 등장합니다.");
        yield return ("ChallengeRouteCDescription",
            "◆ Add 10 waves.\n◆ Enemies become stronger.\n◆ 4 Bosses appear in the 30th wave.",
            "◆ 10 웨이브 추가.\n◆ 적 들이 더 강해집니다.\n◆ 30번째 웨이브에서 네마리의 보스가 등장합니다.");

        // Arcana cards
        yield return ("Arcana_Panel_PickDescription", "Pick a card", "카드를 선택하세요");
        // The middle part of the key says whom the card strengthens. The first four rows name an
        // attack type or all units; after them come two cards for each of the nine unit kinds,
        // spelled as in the UnitType keys. A lookup that builds the key from a unit name depends
        // on that exact spelling, capitals included.
        yield return ("Arcana_CardName_Melee_CritChance", "Melee Critical", "근거리 치명타");
        yield return ("Arcana_CardName_Range_CritChance", "Ranged Critical", "원거리 치명타");
        yield return ("Arcana_CardName_Magic_CastCD", "Arcane Haste", "마법 가속");
        yield return ("Arcana_CardName_All_KillGoldBoost", "Gold Rush", "골드 러시");
        yield return ("Arcana_CardName_Swordsman_Bash", "Bash", "강타");
        yield return ("Arcana_CardName_Swordsman_Bleeding", "Bleeding", "출혈");
        yield return ("Arcana_CardName_Archer_MultiShot", "Multishot", "멀티샷");
        yield return ("Arcana_CardName_Archer_ASPD", "Rapid Fire", "속사");
        yield return ("Arcana_CardName_Magician_Split", "Split Fire Ball", "분열 파이어 볼");
        yield return ("Arcana_CardName_Magician_Burning", "Lava Zone", "용암지대");
        // The shown name need not resemble the key: the card keyed by radius is called Conviction.
        // Its effect is hinted at in UnitDescription_AxeMan, where the reach grows with every
        // attack. Trace a card by its key, since the names are free to change.
        yield return ("Arcana_CardName_AxeMan_Radius", "Conviction", "신념");
        yield return ("Arcana_CardName_AxeMan_Bounce", "Bouncing Axe", "튕기는 도끼");
        yield return ("Arcana_CardName_CannonMan_ExplosiveCharge", "Time Bomb", "시한폭탄");
        yield return ("Arcana_CardName_CannonMan_SplashScaleChance", "Big Blast", "대폭발");
        yield return ("Arcana_CardName_MagicSwordMan_SameTargetASPD", "Magic Gatling", "매직 개틀링");
        yield return ("Arcana_CardName_MagicSwordMan_AttackNTimes", "Mana Overflow", "마나 폭주");
        yield return ("Arcana_CardName_Berserker_RageASPD", "Frenzy", "광란");
        yield return ("Arcana_CardName_Berserker_RageDMG", "Berserk", "폭주");
        yield return ("Arcana_CardName_SpearMan_SpearLifeTime", "Giant Spear", "거대한 창");
        yield return ("Arcana_CardName_SpearMan_SpearBounce", "Returning Spear", "되돌아오는 창");
        yield return ("Arcana_CardName_Wizard_SummonDouble", "Double Call", "이중 소환");
        yield return ("Arcana_CardName_Wizard_Casting", "Meteor Shower", "유성우");

        // Tile jewels and card conversion
        yield return ("InGame_Tile_Description",
            "Sacrifice 3 units of the indicated rank to buff any tile.\nThe buff will affects on a random tile.",
            "표시된 등급의 유닛 3마리를 희생하여 임의의 타일에 버프를 적용할 수 있습니다.");
        // The digit at the end selects the buff, counting from 0: kill gold, Arcana XP, range,
        // damage, the same order in which TMI_Tip04 lists them. Renumbering the rows would label
        // one buff with the name of another. The English carries its own bold pair because the
        // added outer pair concerns Korean only.
        yield return ("TileBuff_Title0", "<b>Kill Gold</b>", "<b>처치 골드</b>");
        yield return ("TileBuff_Title1", "<b>Arcana XP</b>", "<b>아르카나 경험치</b>");
        yield return ("TileBuff_Title2", "<b>Range</b>", "<b>사거리</b>");
        yield return ("TileBuff_Title3", "<b>Damage</b>", "<b>데미지</b>");
        yield return ("TileBuff_PerStack", "per stack", "스택당");
        // The two things a spare unit card can be turned into. TutorialDescription_06 and
        // TutorialDescription_10 teach these same exchanges, and SacrificeUnitInfo_Description
        // sums them up.
        yield return ("InGame_CardToArcanaEXP", "Arcana XP", "아르카나 경험치");
        yield return ("InGame_CardToDice", "Dice", "주사위");
        yield return ("InGame_Tile_Cost", "Cost", "비용");
        yield return ("InGame_Tile_Exchange", "Exchange", "교환");

        // Network and version
        yield return ("NetworkErrorTitle", "Network Error", "네트워크 에러");
        // These rows are message bodies to go under NetworkErrorTitle. The matching short choices,
        // NetworkError_Retry and NetworkError_StartFresh, are found in DeveloperRows.
        yield return ("NetworkError_OnErrorToSetSave", "Failed to struct save. Need to restart app.", "세이브를 구성하는데 실패했습니다. 앱 재실행이 필요합니다.");
        yield return ("NetworkError_FBInitFailed",
            "Failed to connect to the server. This app requires a network environment.",
            "서버에 연결하는데 실패했습니다. 이 앱은 네트워크 환경이 필요합니다.");
        yield return ("NetworkError_FailedToSave", "Failed to save. This app requires a network environment.", "저장에 실패했습니다. 이 앱은 네트워크 환경이 필요합니다.");
        yield return ("NetworkError_EmptyUID", "Couldn't get your ID.", "ID를 불러오는데 실패하였습니다.");
        yield return ("NewVersionFoundTitle", "New Version Found", "새 버젼 발견");
        yield return ("NewVersionFoundDescription", "A new version is in the store. Please update from the store", "새로운 버젼이 스토어에 올라왔습니다. 스토어에서 업데이트 해주세요.");

        // Battle-end buttons, challenge features and the shop
        yield return ("Button_BackToLobby", "Back to Lobby", "로비로 돌아가기");
        // The factor is part of the text, so the caption is right only while the reward is exactly
        // doubled.
        yield return ("Button_TakeDouble", "Take x2", "2배 받기");
        yield return ("Button_Accept", "Accept", "수락");
        yield return ("Button_No", "No", "아니요");
        yield return ("ChallengeFeature_Reroll", "Reroll", "리롤");
        yield return ("ChallengeFeature_Remove", "Remove", "삭제");
        yield return ("ShopItemDescription_ES100", "100 Enchant Stones for enchanting your equipment.", "장비 강화에 쓰이는 강화석 100개입니다.");
        // The figures in the three booster descriptions are fixed text: +100 gold and +30 dice at
        // the start of a battle. Nothing here reads them from the game's rules, so rebalancing a
        // booster means editing both languages.
        yield return ("ShopItemDescription_GoldBooster5", "While switched on, every battle starts with +100 Gold.", "켜 두면 전투 시작 시 골드 +100.");
        yield return ("ShopItemDescription_DiceBooster5", "While switched on, every battle starts with +30 Dice.", "켜 두면 전투 시작 시 주사위 +30.");
        // Unlike the other two boosters this one is a percentage on kills, not a starting amount:
        // a kill worth 10 Arcana XP gives 12 with it switched on.
        yield return ("ShopItemDescription_ArcanaBooster5",
            "While switched on, every battle gives +20% Arcana XP from kills.",
            "켜 두면 모든 전투에서 처치 아르카나 경험치 +20%.");

        // Popups and information
        yield return ("EarnedItemAlarm_PurchaseSuccessful", "Purchase Complete", "구매 완료");
        yield return ("EarnedItemAlarm_Acquired", "Acquired!", "획득!");
        yield return ("InfoPopup_Title", "Info", "정보");
        yield return ("LGradePopupCardFullAlert", "Unit Card inventory is full.\nNeed an empty slot.", "유닛 카드창에 빈자리가 있어야 합니다.");
        yield return ("ChallengeFeaturesInfoPopup_Title", "Map Features", "맵 옵션");
        // The pieces joined by plus signs are literals, so the compiler makes one string of them
        // and the split has no effect at run time. A line break appears only where the text itself
        // holds one; a piece that ends without it runs straight into the next. The reset price of
        // 800 Diamonds stands in both languages.
        yield return ("ChallengeUpgradeInfo",
            "Clear a challenge stage to earn a Crown, and spend Crowns on challenge upgrades.\n" +
            "Upgrades work only in [Challenge Mode].\nReset gives back every Crown for 800 Diamonds.",
            "도전 모드 스테이지를 클리어하면 왕관을 얻고, 왕관으로 도전 모드 업그레이드를 구매할 수 있습니다.\n업그레이드는 [도전 모드]에서만 적용됩니다.\n" +
            "800 다이아로 초기화하면 모든 왕관을 돌려받습니다.");
        // One text explains all three modes, each under an enlarged heading. The English headings
        // have a bold pair of their own, while the Korean ones have only the size tag, because
        // Get_ByKey makes the whole Korean text bold. Adding or removing a rule means keeping size
        // and italic tags paired in both languages. Many figures here return elsewhere, among them
        // the 12 golden medals in ChallengeModeAlert and the fixed life of 100 in
        // SurvivorModeInfo_Life.
        yield return ("MapModeInfo",
            "<size=34><b>Normal Mode</b></size>\n<i>You can play normal game.</i>\n- Total 30 Waves\n" +
            "- Every 10 waves clear, you get a medal.\n\n<size=34><b>Challenge Mode</b></size>\n" +
            "<i>You can play after you get 12 Golden medals.</i>\n- Infinite stages\n- Challenge Upgrades\n" +
            "- 2 Golds by time\n- 20 waves per stage\n- Rank will be updated.\n\n" +
            "<size=34><b>Survivor Mode</b></size>\n<i>Need you have all units to play this mode.</i>\n" +
            "Life is 100(Fixed)\n- Draw one of all units.\n- All Arcana cards appears for all units\n" +
            "- Elite enemy spawns(Life 2)\n" +
            "- Elites cast debuff such as Freezing and Weaken to units on tile periodically.\n" +
            "- Freezing : Freeze a unit that can't do anything for a while. You can touch frozen unit to defrost. Also, units defrost themselves by time.\n" +
            "- Weaken : Weaken units deals half damage while on this debuff.\n" +
            "- All units affects by their equipments only in Survivor Mode.\n" +
            "- Available to purchase and enchant the equipments.\n" +
            "- Survive higher wave rewards Enchant Stones and Diamonds more.",
            "<size=34>일반 모드</size>\n<i>일반적인 플레이 모드 입니다.</i>\n- 총 30 웨이브\n- 매 10 웨이브 마다 메달 획득 가능\n\n" +
            "<size=34>도전 모드</size>\n<i>금메달 12개를 보유하면 플레이 할 수 있습니다.</i>\n- 무한 스테이지\n- 도전 모드 전용 업그레이드\n" +
            "- 초당 골드 +2\n- 20 웨이브 고정\n- 추후 랭킹 추가 예정\n\n<size=34>서바이벌 모드</size>\n" +
            "<i>모든 유닛카드를 보유하면 플레이 할 수 있습니다.</i>\n라이프는 100으로 고정\n- 유닛 구매시 덱이 아닌, 모든 유닛 중에 하나를 뽑음\n" +
            "- 모든 유닛들의 아르카나 카드 출현\n- 정예 몹 출현(라이프 2)\n- 정예 몹은 일정시간마다 빙결, 약화의 디버프를 타일의 유닛들에게 사용\n" +
            "- 빙결 : 유닛을 일정시간 얼려서 아무런 행동을 못하게 하며, 유닛별로 자동적으로 해동이 되며, 터치할 경우 더 빠른 해동이 가능\n" +
            "- 약화 : 유닛을 약화시켜 최종 데미지를 절반으로 떨어뜨림\n- 유닛들은 [장비]의 효과를 받음(서바이벌 모드에서만)\n- 장비는 구매/강화가 가능\n" +
            "- 버틴 웨이브가 높으면 높을수록 강화석과 다이아 보상의 효율이 좋아짐");
        // The condition of 12 golden medals is stated in MapModeInfo, here and in
        // ChallengeUpgradeAlert. It equals one gold medal on each of the 12 maps that
        // Achievement_GoldenMarsh_Desc counts, so more maps would call for a second look at all
        // these rows.
        yield return ("ChallengeModeAlert",
            "<size=34><b>Challenge Mode</b></size>\n\n<i>You can play after you get 12 Golden medals.</i>",
            "<size=34>도전 모드</size>\n\n<i>금메달 12개를 보유하면 플레이 할 수 있습니다.</i>");
        // The condition is owning every unit kind, which TMI_Tip08 expresses as all nine.
        yield return ("SurvivorModeAlert",
            "<size=34><b>Survivor Mode</b></size>\n\n<i>Need you have all units to play this mode.</i>",
            "<size=34>서바이벌 모드</size>\n\n<i>모든 유닛카드를 보유하면 플레이 할 수 있습니다.</i>");
        yield return ("ChallengeUpgradeAlert",
            "<size=34><b>Challenge Upgrades</b></size>\n<i>Need to unlock [Challenge Mode] first.\n" +
            "You can unlock [Challenge Mode] when you have 12 Golden medals.</i>",
            "<size=34>도전 모드 업그레이드</size>\n<i>[도전 모드] 해금 필요.\n금메달 12개를 보유하면 [도전 모드]를 플레이 할 수 있습니다.</i>");
        yield return ("ChallengeModeEnterFailed", "The number of units needed for entry is not correct.", "유닛 덱 구성이 도전 모드 입장에 필요한 조건에 맞지 않습니다.");
        // The discount grows by steps with the number of kinds: a card that costs 100 with three
        // units costs 95 with four, 88 with five and 80 with six. Each extra slot opens at one
        // golden medal fewer than its own number, so slot 4 needs 3. TMI_Tip01 repeats the
        // percentages and TMI_Tip07 the medals.
        yield return ("InfoPopup_UnitDeckDescription",
            "<size=34><b>Unit Deck</b></size>\n- Unit cards are drawn only from the units in your deck.\n" +
            "- A deck needs at least 3 units.\n" +
            "- The more units in your deck, the cheaper the unit cards: 4 units -5%, 5 units -12%, 6 units -20%.\n" +
            "- Deck slots 4, 5 and 6 open with 3, 4 and 5 Golden medals.",
            "<size=34>유닛 덱</size>\n- 유닛 카드는 덱에 있는 유닛 중에서만 나옵니다.\n- 덱에는 최소 3종의 유닛이 필요합니다.\n" +
            "- 덱의 유닛이 많을수록 유닛 카드 가격이 내려갑니다: 4종 -5%, 5종 -12%, 6종 -20%\n- 4, 5, 6번째 덱 슬롯은 금메달 3, 4, 5개를 모으면 열립니다.");
        // Lists two options for each of the three slots. That is what "both options" refers to in
        // InfoPopup_EnchantDescription, and the slot names are those of the EquipmentType rows.
        yield return ("InfoPopup_UnitEquipmentsDescription",
            "<size=34><b>Equipment</b></size>\n- Every unit has three slots: Weapon, Shield and Ring.\n" +
            "- Equipment works only in [Survivor Mode].\n- Weapon: Total Damage, Elite Damage\n" +
            "- Shield: Freezing Resist, Weaken Resist\n- Ring: Kill Gold, Kill Dice Chance",
            "<size=34>장비</size>\n- 유닛마다 무기, 방패, 반지 슬롯이 있습니다.\n- 장비는 [서바이벌 모드]에서만 효과가 있습니다.\n" +
            "- 무기: 최종 데미지, 정예 데미지\n- 방패: 빙결 저항, 약화 저항\n- 반지: 처치 골드, 처치 주사위 확률");
        // The grade chances must add up to 100: 35 + 45 + 20. With the salvage values 2, 5 and 10,
        // an average piece gives 0.35 × 2 + 0.45 × 5 + 0.20 × 10 = 4.95 stones, so a chest of 4 to
        // 6 pieces salvaged whole gives about 20 to 30. The piece count is repeated in
        // UnitEquipments_ChestHint.
        yield return ("InfoPopup_DrawDescription",
            "<size=34><b>Open Chest</b></size>\n" +
            "- A chest costs 500 Diamonds and holds 4 to 6 pieces of equipment.\n" +
            "- Grade chances: Normal 35%, Rare 45%, Legend 20%\n" +
            "- Equip a piece, or salvage it into Enchant Stones (Normal 2, Rare 5, Legend 10).\n" +
            "- Equipping a new piece salvages the old one, and its enchant is lost.",
            "<size=34>상자 열기</size>\n- 상자는 500 다이아이며, 장비가 4~6개 들어 있습니다.\n- 등급 확률: 노멀 35%, 레어 45%, 레전드 20%\n" +
            "- 장비는 장착하거나 강화석으로 분해할 수 있습니다. (노멀 2, 레어 5, 레전드 10)\n- 새 장비를 장착하면 기존 장비는 분해되며, 강화 수치도 사라집니다.");
        // The step and the top level balance out, so a fully enchanted piece has twice its base
        // value in every slot: 100 levels at 1%, 50 at 2% and 20 at 5% each add 100%. A ring with
        // a base of 10 gains 0.5 per level and reaches 20. Changing a step or a maximum alone ends
        // that balance.
        yield return ("InfoPopup_EnchantDescription",
            "<size=34><b>Enchant</b></size>\n- Spend Enchant Stones to raise the enchant level of a piece.\n" +
            "- Each level adds to both options: Weapon 1%, Shield 2%, Ring 5% of the base value.\n" +
            "- The higher the level, the lower the chance of success.\n" +
            "- Max level: Weapon 100, Shield 50, Ring 20\n- A failed enchant costs only the stones.",
            "<size=34>장비 강화</size>\n- 강화석을 사용하여 장비의 강화 수치를 올립니다.\n" +
            "- 강화 1회마다 두 옵션 모두 기본 수치의 무기 1%, 방패 2%, 반지 5%만큼 증가합니다.\n- 강화 수치가 높을수록 성공 확률이 낮아집니다.\n" +
            "- 최대 강화: 무기 100, 방패 50, 반지 20\n- 강화에 실패해도 강화석 외에는 잃지 않습니다.");
        // A label for the card cost when the deck earns a discount. UnitDeckPanel_EffectNone in
        // DeveloperRows is the sentence for decks of fewer than four kinds, where there is nothing
        // to deduct.
        yield return ("UnitDeckPanel_Effect", "Random Unit card Cost", "유닛카드 랜덤 뽑기 비용");

        // Modes and one-time panels
        yield return ("MapMode_Normal", "Normal", "일반");
        // The short mode names, without the word mode. Texts that refer to a mode in brackets,
        // such as ChallengeUpgradeInfo, spell out the longer name, so they do not change along
        // with these rows.
        yield return ("MapMode_Challenge", "Challenge", "도전");
        yield return ("MapMode_Survivor", "Survivor", "서바이벌");
        yield return ("UnitItemsInfoPanel_Title", "Equipment", "장비");
        yield return ("NormalModeClear_Title", "Normal Mode Cleared!", "일반 모드 클리어!");
        yield return ("NormalModeClear_Description",
            "Congratulations!!\nYou've cleared [Normal Mode].\n\nFrom now on, you can play [Challenge Mode].\n" +
            "\nFor the detail about [Challenge Mode], press the info button on the map selection panel.",
            "축하드립니다!\n[일반 모드]를 클리어 하셨습니다.\n\n이제 [도전 모드]를 플레이 할 수 있습니다.\n\n도전 모드의 자세한 내용은 맵 선택창의 정보 버튼을 눌러 확인해주세요.");
        yield return ("BoosterGiveAway_Title", "Booster Gift", "부스터 선물");
        // The gift of three per booster is told again in Post_GiftLocked, Post_GiftReady and
        // Post_GiftTaken, which have to agree with it.
        yield return ("BoosterGiveAway_Description", "A gift to help you on your way:\n3 of each booster!", "모험에 도움이 될 선물:\n부스터를 종류별로 3개씩 드려요!");
        yield return ("SacrificeUnitInfo_Description",
            "You can earn Arcana's experience or dice by consuming unit cards.",
            "유닛 카드를 소비하여 아르카나 경험치 또는 주사위를 획득 할 수 있습니다.");
        yield return ("LGradeUnitButton_Owned", "Owned", "보유 중");
        // Offers two ways to the same craft: one RRR unit plus 150 Diamonds, or two RRR units, so
        // the Diamonds stand in for the second unit. This variant is for a player who meets
        // neither; its last line says so.
        yield return ("LGradePopupPanel_NoneDescription",
            "L Grade Craft\n\n<i>1. 1 <color=red>RRR</color> Unit + 150 Diamonds.\nor\n" +
            "2. 2 <color=red>RRR</color> Units.</i>\n\n<b>Currently, You have Nothing qualified.</b>",
            "<b>L 등급 제작 조건</b>\n\n<i>1. <color=red>RRR</color> 등급 유닛 1개 + 150 다이아\nor\n" +
            "2. <color=red>RRR</color> 등급 유닛 2개</i>\n\n<b>현재 조건에 맞는 유닛이 없습니다.</b>");
        // The limit is one L unit per kind, not one in all, so with nine kinds a player can hold
        // at most nine.
        yield return ("LGradePopupPanel_CommonDescription",
            "You can have only one L grade unit of each unit type.\n\n" +
            "Unavailable to exchange to Arcana XP or Dice.",
            "<b>L 등급 유닛은 종류별 하나만 가질 수 있습니다.\n\n아르카나 경험치, 주사위로 변경은 불가합니다.</b>");
        // The bonus counts placed L units, not owned ones: three on the board give every unit +30%
        // total damage. With one per kind and nine kinds, the sum ends at +90%.
        yield return ("LGradePopupPanel_LGradeFeatureDescription",
            "1. All units total damage +10% per L-Unit placed.\n\n2. Dice +1 On kill with L-Unit.",
            "<b>1. 배치된 L 등급 유닛수 만큼 모든 유닛 최종 데미지 +10%\n\n2. L 등급이 몹 처치시 주사위 1개 획득</b>");

        // Equipment window
        yield return ("UnitEquipmentsPopupPanel_Title", "Equipment", "장비");
        // The equipment window draws on two similar prefixes, UnitEquipments and
        // UnitEquipmentsPopupPanel, and on more rows in DeveloperRows. They are separate keys, so
        // the longer prefix can't be shortened in a lookup.
        yield return ("UnitEquipments_OpenChest", "Open Chest", "상자 열기");
        yield return ("UnitEquipments_Equip", "Equip", "장착");
        yield return ("UnitEquipments_Salvage", "Salvage", "분해");
        yield return ("UnitEquipmentsPopupPanel_Draw", "Draw", "뽑기");
        yield return ("UnitEquipmentsPopupPanel_Enchant", "Enchant", "강화");
        // Tells the player that the comparison leaves enchant levels out. That matters for the
        // decision, because replacing a piece loses its enchant, as InfoPopup_DrawDescription
        // explains.
        yield return ("UnitEquipmentsPopupPanel_BaseCompareTitle", "Base Options (Enchant not counted)", "기본 옵션 (강화 제외)");
        yield return ("UnitEquipmentsPopupPanel_Stop", "Stop", "중지");
        yield return ("UnitEquipmentsPopupPanel_KeepEnchant", "Auto Enchant", "연속 강화");
        yield return ("UnitEquipmentsPopupPanel_SelectDescription", "Select the equipment to enchant.", "강화할 장비를 선택하세요.");
        yield return ("EnchantPanel_MaxedEnchant", "Max Enchant", "최대 강화");

        // Survivor maps, sacrifices and records
        yield return ("SurvivorMapButton_Title1", "1 Portal", "1 포탈");
        // The digit is the number of portals and counts from 1, unlike the tile buff titles, which
        // count from 0.
        yield return ("SurvivorMapButton_Title2", "2 Portals", "2 포탈");
        yield return ("SurvivorMapButton_Title3", "3 Portals", "3 포탈");
        yield return ("SurvivorMapButton_Title4", "4 Portals", "4 포탈");
        // The goal rises by 25 waves per portal: 50 for one, 75 for two and 100 for three. The
        // numbers are written out in each row and language.
        yield return ("SurvivorMapButton_Description1", "Survive 50 wave\non 1 Portal map.", "1 포탈 맵에서\n50 웨이브까지 살아남기.");
        yield return ("SurvivorMapButton_Description2", "Survive 75 wave\non 2 Portal map.", "2 포탈 맵에서\n75 웨이브까지 살아남기.");
        yield return ("SurvivorMapButton_Description3", "Survive 100 wave\non 3 Portal map.", "3 포탈 맵에서\n100 웨이브까지 살아남기.");
        yield return ("SacrificePanel_Summary", "Total Effects", "총 효과");
        yield return ("SacrificePanel_Description", "Sacrifice a unit card to increase the effect", "유닛카드를 희생시켜 효과 증가");
        // The rank in the key is the rank of the card given up, and each rank feeds a different
        // effect: L the triple damage chance, RRR weapons, RR shields and R rings. The percentages
        // differ as well, so the rows can't be exchanged.
        yield return ("SacrificePanel_L_Info", "Triple Damage Chance +2%", "트리플 데미지 확률 +2%");
        yield return ("SacrificePanel_RRR_Info", "Weapons Effect +3%", "무기 장비 효과 +3%");
        yield return ("SacrificePanel_RR_Info", "Shields Effect +10%", "방패 장비 효과 +10%");
        yield return ("SacrificePanel_R_Info", "Rings Effect +5%", "반지 장비 효과 +5%");
        yield return ("SurvivorClear_WaveInfo", "Survived Waves", "버틴 웨이브");
        yield return ("HighestWave", "Highest Wave", "최고 웨이브");

        // Account and exit
        yield return ("ForceRestartPanel", "Data has been changed.\nRestart game please.", "데이터가 변경되었습니다.\n게임을 재시작 해주세요.");
        yield return ("ExitGame", "Exit Game", "게임 나가기");
        // The Korean texts of the account messages bring their own bold pair and so become doubly
        // bold; the English ones stay plain. The pair in AppleLink_Fail spans a line break and
        // must be closed after the second line.
        yield return ("AppleLink_Success", "Link Succeed.", "<b>연결 성공</b>");
        yield return ("AppleLink_Fail", "Link Failed.", "<b>연결 실패\n나중에 다시 시도해주세요.</b>");
        yield return ("UIDCopy", "Copy", "<b>복사</b>");
        yield return ("LogInFailed", "Log In Failed. Please check your network.", "<b>로그인에 실패 하였습니다. 인터넷 연결을 확인해주세요.</b>");
        // Shown when the choice destroys data: the save that is not picked is deleted.
        // DataSelectPanel_Unsent asks a similar question with a different outcome, so the two
        // texts must not be used for each other.
        yield return ("DataSelectPanel",
            "We've found another save data with your Apple ID.\n\nPlease select data you want to use.\n" +
            "<i>(Other will be deleted.)</i>",
            "<b>현재 애플 계정에 또다른 세이브 데이터가 발견되었습니다.\n\n사용할 데이터를 선택해주세요.\n<i>(선택하지 않은 다른 데이터는 지워질겁니다.)</i></b>");
    }

    /// <summary>Texts of the developer screens and the desktop shortcuts, kept apart from the game's own table.</summary>
    internal static IEnumerable<(string Key, string En, string Ko)> DeveloperRows()
    {
        // Despite the summary, these rows also hold much that players see: sign-in, save errors,
        // tips, the mailbox, achievements and survivor texts. Leaving this sequence out of a build
        // for players would take those texts away too.
        yield return ("Dev_StartTitle", "Developer Start", "개발자 시작");
        // the player statistics console (a developer screen)
        yield return ("Analysis_TotalUserCount", "Total players\n{0:#,##0}", "총 유저수\n{0:#,##0}");
        // The bare placeholder shows the argument as it comes, and the Korean text calls the
        // figure a share. The caller therefore has to pass it ready for reading: a raw 0.4213
        // would appear as just that, not as 42%.
        yield return ("Analysis_Login", "Players with a login count of 2 or more\n{0}", "로그인 카운트가 2이상인 유저 비율\n{0}");
        yield return ("Analysis_NormalModeAllClear", "Players who cleared all of normal mode\n{0}", "일반 모드를 모두 클리어한 유저 비율\n{0}");
        // The limit is inclusive in both languages although the key says over: a player with
        // exactly 10 cleared stages belongs to the group.
        yield return ("Analysis_ChallengeModeClearedOver10stage", "Players who cleared 10 or more challenge stages\n{0}", "도전 모드를 10스테이지 이상 깬 유저 비율\n{0}");
        yield return ("Analysis_SurvivorModePlayedMoreThanOnce", "Players who have played survivor mode\n{0}", "서바이벌 모드를 한번이라도 플레이한 유저 비율\n{0}");
        yield return ("Analysis_LastPlayedInAWeek", "Last played within a week\n{0}", "마지막으로 플레이 일주일 이내 비율\n{0}");
        yield return ("Analysis_LastPlayedInADay", "Last played within a day\n{0}", "마지막으로 플레이 하루 이내\n{0}");
        yield return ("Analysis_AllUnit", "Every unit kind unlocked\n{0}", "모든 유닛 해금\n{0}");
        // The format groups thousands and shows at least one digit: 1234567 becomes 1,234,567
        // where the culture uses commas, and 0 stays 0 instead of vanishing. It works on numbers
        // only; an argument that is already a string is inserted unchanged.
        yield return ("Analysis_HighestDia", "Most diamonds held\n{0:#,##0}", "최대 다이아\n{0:#,##0}");
        yield return ("Analysis_DiaOver100k", "Players with 100,000 diamonds or more\n{0:#,##0}", "다이아 10만개 이상을 가진 유저\n{0:#,##0}");
        yield return ("Analysis_Title", "Player Statistics", "플레이어 통계");
        yield return ("Analysis_OpenButton", "Statistics", "통계");
        yield return ("Analysis_Reload", "Count Again", "다시 집계");
        // The percent format multiplies by 100 and drops decimals, so the argument is a fraction
        // from 0 to 1: 0.42 is shown as 42 percent. Passing 42 would show 4,200 percent.
        yield return ("Analysis_Counting", "Counting the players… {0:P0}", "유저 집계 중… {0:P0}");
        yield return ("Analysis_Malformed", "Malformed records skipped: {0:#,##0}", "건너뛴 잘못된 기록: {0:#,##0}");
        // Quotes the start options literally, so the text has to match what the program accepts.
        // Only FILE is to be replaced by the user; the options themselves must stay untranslated.
        yield return ("Analysis_NoExport", "No export chosen. Start the game with --screen statistics --export FILE.", "선택된 내보내기 파일이 없습니다. --screen statistics --export FILE 로 게임을 시작하세요.");
        yield return ("Analysis_ErrorTitle", "The export could not be counted; no figures are shown.", "내보내기 파일을 집계하지 못해 수치를 표시하지 않습니다.");
        // N is an ordinary letter in the caption, not a placeholder; the days themselves are
        // labelled by Analysis_ChartDays.
        yield return ("Analysis_ChartRetention", "Played within N days", "N일 이내에 플레이한 유저");
        yield return ("Analysis_ChartDays", "days since last played", "마지막 플레이 후 지난 일수");
        yield return ("Analysis_ChartFunnel", "Players who reached each normal map", "일반 맵별 도달 유저");
        yield return ("Analysis_ChartChallenge", "Challenge stages cleared", "클리어한 도전 스테이지");
        yield return ("Analysis_ChartDiamonds", "Diamonds held", "보유 다이아");
        yield return ("Analysis_UnknownDate", "Unreadable last-played dates: {0:#,##0}", "읽을 수 없는 마지막 플레이 날짜: {0:#,##0}");
        yield return ("Analysis_ErrorEmpty", "The export is empty.", "내보내기 파일이 비어 있습니다.");
        // Distinguishes a missing "Users" entry from the next row's case, where the entry exists
        // but holds something other than an object. The name in quotes is the one looked for in
        // the file, so it stays in English in the Korean text as well.
        yield return ("Analysis_ErrorNoUsers", "The export has no \"Users\" object (byte {0:#,##0}).", "내보내기 파일에 \"Users\" 객체가 없습니다 (바이트 {0:#,##0}).");
        yield return ("Analysis_ErrorUsersNotObject", "\"Users\" in the export is not an object (byte {0:#,##0}).", "내보내기 파일의 \"Users\"가 객체가 아닙니다 (바이트 {0:#,##0}).");
        // Needs three arguments in the order line, column, byte; with fewer, string.Format throws
        // a FormatException. The grouped format is used only for the byte position, which can grow
        // large. The numbers let a translation place the values where its grammar wants them.
        yield return ("Analysis_ErrorNotJson", "The export is not valid JSON at line {0}, column {1} (byte {2:#,##0}).", "내보내기 파일이 {0}번째 줄 {1}번째 열(바이트 {2:#,##0})에서 올바른 JSON이 아닙니다.");
        yield return ("Analysis_ErrorCutOff", "The export is cut off: it ends at byte {0:#,##0} before its JSON is complete.", "내보내기 파일이 잘렸습니다: JSON이 끝나기 전에 바이트 {0:#,##0}에서 끝납니다.");
        // The first argument is where the record starts and the second the size limit in MB. The
        // limit comes from the caller, so the text stays right when it is changed.
        yield return ("Analysis_ErrorTooLarge", "The record at byte {0:#,##0} is larger than {1} MB.", "바이트 {0:#,##0}의 기록이 {1} MB보다 큽니다.");
        // Takes the file first and the reason second. The reason is inserted as given, so its
        // language is whatever the caller supplies.
        yield return ("Analysis_ErrorFile", "The export {0} cannot be read: {1}", "내보내기 파일 {0}을(를) 읽을 수 없습니다: {1}");
        yield return ("Analysis_ErrorCancelled", "The count was stopped at byte {0:#,##0}.", "바이트 {0:#,##0}에서 집계가 중단되었습니다.");
        yield return ("Title_Subtitle", "Random defenders, endless waves", "무작위 수비대, 끝없는 웨이브");
        // States the threshold in words, four kinds or more, and so has to agree with the first
        // discount step in InfoPopup_UnitDeckDescription.
        yield return ("UnitDeckPanel_EffectNone", "Four kinds or more make Random Unit cards cheaper", "유닛을 4종류 이상 넣으면 랜덤 뽑기 비용이 줄어듭니다");
        yield return ("InGame_Paused", "PAUSED", "일시정지");
        yield return ("Shortcut_GameSpeed", "Game speed", "게임 속도");
        yield return ("Shortcut_Settings", "Settings and pause", "설정 및 일시정지");
        yield return ("Shortcut_Start", "Start", "시작");
        // One row describes several actions, and the parts on either side of the dot belong to
        // different places in the game. The slash separates actions in a fixed order, so the order
        // matters if the keys are listed the same way.
        yield return ("Shortcut_Mode", "Next mode · challenge reroll / remove", "다음 모드 · 도전 리롤 / 삭제");
        // Names the Enter key inside the text itself, so a change of that key has to be carried
        // into both languages here.
        yield return ("Shortcut_Map", "Choose a map or an upgrade (Enter buys)", "맵 또는 업그레이드 선택 (Enter 구매)");
        yield return ("Shortcut_Fullscreen", "Full screen", "전체 화면");
        yield return ("Shortcut_Screenshot", "Screenshot", "스크린샷");
        yield return ("SignIn_GamePlatform", "Sign In", "로그인");
        yield return ("SignIn_Guest", "Play as Guest", "게스트로 시작");
        yield return ("SignIn_Apple", "Sign in with Apple", "Apple로 로그인");
        yield return ("SignIn_UnsupportedPlatform", "Unsupported platform", "지원하지 않는 플랫폼입니다");
        yield return ("SignIn_AppleSuccess", "Signed in with Apple", "Apple 로그인 성공");
        yield return ("NetworkError_Retry", "Retry", "다시 시도");
        // Begins with "It", so it makes sense only after a sentence that names the save file, such
        // as CloudStore_Damaged. The argument is the place where the file and its logs were put,
        // shown on a line of its own because it can be long.
        yield return ("CloudStore_MovedAside", "It has been kept as it was, with its log files, as:\n{0}", "로그 파일과 함께 원래 그대로 다음 위치에 보관했습니다:\n{0}");
        yield return ("CloudStore_Empty", "The save file is empty.", "세이브 파일이 비어 있습니다.");
        yield return ("CloudStore_NotDatabase", "The save file is not a save database.", "세이브 파일이 세이브 데이터베이스가 아닙니다.");
        yield return ("CloudStore_Damaged", "The save file is damaged.", "세이브 파일이 손상되었습니다.");
        yield return ("CloudStore_Foreign", "The save file is another program's database.", "세이브 파일이 다른 프로그램의 데이터베이스입니다.");
        yield return ("CloudStore_WrongSchema", "The save file does not hold this game's saves.", "세이브 파일에 이 게임의 세이브가 없습니다.");
        // Here the save file exists and only its newest changes are unreadable.
        // CloudStore_OrphanLog is the reverse case: the log remains and the file is gone.
        yield return ("CloudStore_DamagedLog", "The save file's log is damaged: the newest saves in it can't be read.", "세이브 파일의 로그가 손상되어 최근 저장 내용을 읽을 수 없습니다.");
        yield return ("CloudStore_OrphanLog", "The save file is missing, but its log was left behind.", "세이브 파일은 없고 로그 파일만 남아 있습니다.");
        yield return ("NetworkError_StartFresh", "New Save", "새로 시작");
        // This row and the next ones go from the coarsest fault to the finest: not text, not valid
        // UTF-8, not JSON, JSON that is no record, and finally a record with unreadable parts.
        // Each message implies that the earlier conditions were met, so the first that fails is
        // the one to report.
        yield return ("StoredRecord_NotText", "Your save is stored as binary data, not as text.", "세이브가 텍스트가 아닌 바이너리 데이터로 저장되어 있습니다.");
        yield return ("StoredRecord_BadText", "Your save holds text that is not valid UTF-8.", "세이브에 올바른 UTF-8이 아닌 텍스트가 있습니다.");
        yield return ("StoredRecord_NotJson", "Your save is not valid JSON.", "세이브가 올바른 JSON이 아닙니다.");
        yield return ("StoredRecord_NotObject", "Your save is not a record.", "세이브가 기록 형식이 아닙니다.");
        // Follows one of the StoredRecord messages and differs from CloudStore_MovedAside in what
        // it promises: the save stays in place and a copy is made, whereas there the file itself
        // is moved.
        yield return ("StoredRecord_KeptAt", "It was left as it is, and a copy was kept as:\n{0}", "세이브는 그대로 두었고, 복사본을 다음 위치에 보관했습니다:\n{0}");
        // The argument is the list of parts already joined into one string; the full stop after it
        // is part of the text, so the list should not end with one.
        yield return ("StoredRecord_BadFields", "These parts of your save can't be read: {0}.", "세이브의 다음 부분을 읽을 수 없습니다: {0}.");
        yield return ("CloudStore_Unreadable", "The save file can't be opened:\n{0}", "세이브 파일을 열 수 없습니다:\n{0}");
        yield return ("CloudStore_InUse", "The game is already running.", "게임이 이미 실행 중입니다.");
        yield return ("SignIn_AccountCode", "Use an Account Code", "계정 코드 사용");
        // Describes two steps in order: copy the code first, then press the same button again.
        // Pressing without a copied code leads back to this message.
        yield return ("SignIn_AccountCodeMissing", "Copy your account code (Settings on your other computer), then press again.", "다른 컴퓨터의 설정에서 계정 코드를 복사한 뒤 다시 눌러주세요.");
        yield return ("SignIn_AccountCodeRefused", "The server did not accept this account code.", "서버가 이 계정 코드를 받아들이지 않았습니다.");
        yield return ("SignIn_AccountCodeAccepted", "Account code accepted. Signing in…", "계정 코드 확인. 로그인 중…");
        yield return ("Settings_AccountCode", "Account code", "계정 코드");
        yield return ("Settings_ShowCode", "Show", "보기");
        // Unlike DataSelectPanel, this choice loses nothing on the server: the save not picked
        // stays there among the earlier versions. The italic line is what tells the player so, and
        // the Korean wraps the whole text in its own bold pair.
        yield return ("DataSelectPanel_Unsent",
            "This computer kept a save the server never received, and the server holds a newer save made elsewhere.\n\nPlease select the data you want to keep.\n<i>(The server keeps the other among its earlier versions.)</i>",
            "<b>이 컴퓨터에 서버로 보내지 못한 세이브 데이터가 있고, 서버에는 다른 곳에서 만든 더 새로운 세이브 데이터가 있습니다.\n\n유지할 데이터를 선택해주세요.\n<i>(선택하지 않은 데이터는 서버의 이전 버전으로 보관됩니다.)</i></b>");
        yield return ("Loading_Record", "Loading your save data", "세이브 데이터를 불러오는 중");
        yield return ("Loading_LinkingAccount", "Linking Account", "계정 연결 중");
        yield return ("Loading_DataOverwriting", "Data Overwriting.", "데이터 덮어쓰는 중.");
        yield return ("Settings_UIScale", "UI Scale", "UI 크기");
        yield return ("Settings_Fullscreen", "Full Screen", "전체 화면");
        yield return ("Settings_Shortcuts", "Keyboard Shortcuts", "단축키");
        yield return ("Shortcut_Back", "Close the top popup", "맨 위 창 닫기");
        yield return ("Shortcut_Promote", "Promote the unit", "유닛 승급");
        yield return ("Shortcut_Confirm", "Take or accept a result", "결과 받기·수락");
        yield return ("UnitInfo_Chance", "Success Chance", "성공 확률");
        yield return ("TMI_Title", "Did You Know?", "알고 계셨나요?");
        // Repeats the deck discounts of InfoPopup_UnitDeckDescription as plain numbers. The tips
        // are numbered with two digits, 01 to 10, so a key built from a number needs the leading
        // zero.
        yield return ("TMI_Tip01", "A deck of four kinds makes every unit card 5% cheaper, five kinds 12% and six kinds 20%. A wide deck pays for itself.", "덱에 4종의 유닛을 넣으면 모든 유닛 카드가 5%, 5종은 12%, 6종은 20% 저렴해집니다. 넓은 덱은 그만한 값을 합니다.");
        // The 60 seconds apply to all bosses of the wave together: on route C, where four appear,
        // the last of them must fall within the same minute.
        yield return ("TMI_Tip02", "Every route ends with a boss wave. Defeat every boss within 60 seconds, or the battle is lost.", "모든 루트의 마지막은 보스 웨이브입니다. 60초 안에 보스를 모두 처치하지 못하면 패배합니다.");
        // The comparison is strict and made after a spawn: with a limit of 100, exactly 100 living
        // enemies are allowed and the 101st loses the battle. SurvivorModeInfo_Life describes the
        // same rule with elites counted twice.
        yield return ("TMI_Tip03", "The battle is lost the moment the live enemies outnumber the life limit after a spawn. The Life upgrade raises that limit.", "적이 나타난 직후 살아 있는 적의 수가 라이프 한도를 넘으면 그 순간 패배합니다. 라이프 업그레이드가 한도를 올려 줍니다.");
        yield return ("TMI_Tip04", "Trade three units of one grade for a tile jewel. A jewel strengthens whatever stands on its tile: kill gold, arcana experience, range or damage.", "같은 등급의 유닛 세 개를 타일 보석 하나로 바꿀 수 있습니다. 보석은 그 타일 위의 유닛에게 처치 골드, 아르카나 경험치, 사거리 또는 데미지를 더해 줍니다.");
        yield return ("TMI_Tip05", "Spare cards are never wasted: turn them into dice for promotions, or into arcana experience for the next card offer.", "남는 카드는 버릴 필요가 없습니다. 승급에 쓸 주사위나 다음 아르카나 카드를 위한 경험치로 바꾸세요.");
        yield return ("TMI_Tip06", "The three magic kinds, Magician, MagicSwordMan and Wizard, cast spells. Their casting time shrinks with every grade they rise.", "마법 유닛인 마법사, 마검사, 위자드는 주문을 시전합니다. 등급이 오를수록 시전 시간이 짧아집니다.");
        // Quotes the label of Settings_TimeFreeze, so both must be worded alike in each language.
        // The pause depends on that switch; without it the battle goes on behind the settings.
        yield return ("TMI_Tip07", "Routes A, B and C each give their own medal: bronze, silver and gold. Three, four and five gold medals open the fourth, fifth and sixth deck slots.", "루트 A, B, C는 각각 동, 은, 금 메달을 줍니다. 금메달 3개, 4개, 5개로 네 번째, 다섯 번째, 여섯 번째 덱 슬롯이 열립니다.");
        yield return ("TMI_Tip08", "Survivor maps open once all nine unit kinds are unlocked. Their elites freeze and weaken your units, so equipment counts there.", "아홉 종류의 유닛을 모두 해금하면 서바이버 맵이 열립니다. 그곳의 엘리트는 유닛을 얼리고 약화시키니 장비가 중요합니다.");
        yield return ("TMI_Tip09", "The speed button plays the battle at x1, x2 or x3. With Pause on Panels switched on, the settings pause the battle while they are open.", "속도 버튼으로 전투를 x1, x2, x3 속도로 진행할 수 있습니다. 팝업 시 일시정지를 켜 두면 설정을 여는 동안 전투가 멈춥니다.");
        yield return ("TMI_Tip10", "The 2D and 3D cameras show the same battle. Switch between them in the settings whenever you like.", "2D와 3D 카메라는 같은 전투를 보여 줍니다. 설정에서 언제든지 바꿀 수 있습니다.");
        yield return ("Post_Title", "Mailbox", "우편함");
        yield return ("Post_WelcomeTitle", "Welcome, Commander", "환영합니다, 지휘관님");
        // Expects the start date first and the number of sign-ins second. Neither placeholder has
        // a format, so a date shows in the default style of the current culture unless the caller
        // passes finished text.
        yield return ("Post_WelcomeBody", "Your record began on {0}.\nSign-ins so far: {1}", "기록 시작일: {0}\n누적 접속 횟수: {1}");
        yield return ("Post_GiftTitle", "Booster Gift", "부스터 선물");
        // The three gift rows are the states of one letter: locked until an Easy map is cleared,
        // ready to collect, and received. Showing them out of step with the gift would promise
        // boosters that can't be collected.
        yield return ("Post_GiftLocked", "Clear any Easy map to receive 3 of each booster.", "쉬움 맵을 하나 클리어하면 부스터를 종류별로 3개씩 받습니다.");
        yield return ("Post_GiftReady", "3 of each booster are waiting for you.", "부스터가 종류별로 3개씩 기다리고 있습니다.");
        yield return ("Post_GiftTaken", "Received: 3 gold, 3 dice and 3 arcana boosters.", "수령 완료: 골드, 주사위, 아르카나 부스터 각 3개.");
        yield return ("Post_RecordsTitle", "Your Records", "나의 기록");
        // Needs five arguments in this order: bronze, silver and gold medals, challenge stages,
        // best survivor wave. With 12, 5, 3, 10 and 50, the first line reads 12 bronze, 5 silver,
        // 3 gold. Swapped arguments raise no error, since all are plain numbers, and would simply
        // show wrong records.
        yield return ("Post_RecordsBody", "Medals: {0} bronze, {1} silver, {2} gold\nChallenge stages cleared: {3}\nBest survivor wave: {4}", "메달: 동 {0}, 은 {1}, 금 {2}\n클리어한 도전 스테이지: {3}\n서바이버 최고 웨이브: {4}");
        yield return ("Post_NoMore", "No more letters for now.", "지금은 더 이상 편지가 없습니다.");
        yield return ("Achievement_Title", "Achievements", "업적");
        yield return ("Achievement_FirstVictory", "First Victory", "첫 승리");
        // The condition's key is the title's key with _Desc added, a pattern the achievements
        // below keep. A new achievement needs both rows.
        yield return ("Achievement_FirstVictory_Desc", "Clear route A of Easy 1.", "쉬움 1의 루트 A를 클리어하세요.");
        yield return ("Achievement_Explorer", "Marsh Explorer", "습지 탐험가");
        // The map count of 12 is fixed text here and in Achievement_GoldenMarsh_Desc. The two
        // differ only in the medal, bronze for route A and gold for route C according to
        // TMI_Tip07.
        yield return ("Achievement_Explorer_Desc", "Win a bronze medal on all 12 maps.", "12개 맵 모두에서 동메달을 얻으세요.");
        yield return ("Achievement_GoldenMarsh", "Golden Marsh", "황금 습지");
        yield return ("Achievement_GoldenMarsh_Desc", "Win a gold medal on all 12 maps.", "12개 맵 모두에서 금메달을 얻으세요.");
        yield return ("Achievement_FullMuster", "Full Muster", "총동원");
        yield return ("Achievement_FullMuster_Desc", "Unlock all 9 unit kinds.", "9종의 유닛을 모두 해금하세요.");
        yield return ("Achievement_SixStrong", "Six Strong", "여섯의 힘");
        yield return ("Achievement_SixStrong_Desc", "Fill all 6 deck slots.", "덱 슬롯 6개를 모두 채우세요.");
        yield return ("Achievement_Challenger", "Challenger", "도전자");
        yield return ("Achievement_Challenger_Desc", "Clear 10 challenge stages.", "도전 스테이지 10개를 클리어하세요.");
        yield return ("Achievement_Survivor", "Last One Standing", "최후의 생존자");
        // Wave 50 is also the goal of the one-portal map in SurvivorMapButton_Description1, but
        // here any survivor map counts.
        yield return ("Achievement_Survivor_Desc", "Reach wave 50 on a survivor map.", "서바이버 맵에서 50 웨이브에 도달하세요.");
        yield return ("Achievement_Upgrades", "Fully Upgraded", "완전 강화");
        yield return ("Achievement_Upgrades_Desc", "Raise every permanent upgrade to its highest level.", "모든 영구 업그레이드를 최고 레벨까지 올리세요.");
        // The Korean sentence puts the number in the middle while the English starts with it, so
        // the text has to be formatted as a whole and not glued to a number.
        yield return ("FrameChecker_Fps", "{0} fps", "초당 {0}프레임");
        // The percent sign is ordinary text, so the argument is already in percent: 50 gives 50%.
        // That is the opposite of Analysis_Counting, where the format expects a fraction and adds
        // the sign itself.
        yield return ("OnFireBuff_Damage", "DAMAGE\n{0}%", "데미지\n{0}%");
        // The size tag encloses the placeholder, so only the value is enlarged. Tags inside the
        // inserted value would have to be closed within it.
        yield return ("SacrificePanel_Total", "Total\n<size=36>{0}</size>", "누적\n<size=36>{0}</size>");
        yield return ("LGradePopup_Title", "L Grade Craft", "L 등급 제작");
        yield return ("ChallengeFeatures_None", "This stage has no features.", "이 스테이지에는 맵 옵션이 없습니다.");
        yield return ("ChallengeUpgrade_LockHint", "Buy a level in the row above to open", "윗줄 업그레이드를 1레벨 이상 올리면 열립니다");
        yield return ("Shortcut_Categories", "Unit, tile or sacrifice tab", "유닛, 타일, 희생 탭");
        yield return ("Shortcut_DealMeter", "Damage meter", "딜 미터기");
        yield return ("Shortcut_LGrade", "L grade craft", "L 등급 제작");
        yield return ("Shortcut_OnFire", "On Fire buff", "온 파이어 버프");
        yield return ("Shortcut_ArcanaChoose", "Arcana: choose a card", "아르카나: 카드 고르기");
        yield return ("Shortcut_ArcanaTake", "Arcana: take the card", "아르카나: 카드 선택");
        yield return ("Shortcut_ArcanaMore", "Arcana: reroll / info", "아르카나: 리롤 / 설명");
        yield return ("Shortcut_ArcanaStack", "Open kept arcana cards", "모아둔 아르카나 카드 열기");
        yield return ("Shortcut_Tutorial", "Tutorial: got it", "튜토리얼 확인");
        yield return ("Shortcut_BuyCard", "Buy a card / a high card", "유닛 뽑기 / 고급 뽑기");
        yield return ("Settings_LinkApple", "Link Apple", "Apple 연결");
        // survivor results, the equipment window and the anvil
        yield return ("SurvivorClear_NewRecord", "New Record!", "신기록!");
        // An elite takes up two places, and the run ends above 100, not at 100: 98 ordinary
        // enemies and one elite make exactly 100 and are still allowed, while 99 and one elite
        // make 101.
        yield return ("SurvivorModeInfo_Life", "Life is fixed at 100. An elite counts 2. The run goes on until the board holds more.", "라이프는 100으로 고정. 정예 몹은 2로 계산되며, 그보다 많아지면 끝납니다.");
        yield return ("SurvivorModeInfo_Elites", "Elites freeze and weaken your units. Click a frozen unit to break its ice.", "정예 몹이 유닛을 빙결, 약화시킵니다. 얼어붙은 유닛을 누르면 해동됩니다.");
        yield return ("SurvivorModeInfo_Draw", "Cards are drawn from all nine unit kinds, not from your deck.", "유닛 카드는 덱이 아닌 아홉 종류 모두에서 뽑습니다.");
        yield return ("SurvivorModeInfo_Equipment", "Weapons, shields and rings count only here. Open chests and enchant them in the lobby.", "무기, 방패, 반지는 이 모드에서만 효과가 있습니다. 로비에서 상자를 열고 강화하세요.");
        // Names the same four ranks as the SacrificePanel rows, which give the exact effect of
        // each; this is the short summary.
        yield return ("SurvivorModeInfo_Sacrifice", "Sacrifice R, RR, RRR and L cards to strengthen equipment and triple damage.", "R, RR, RRR, L 카드를 희생해 장비 효과와 트리플 데미지를 올리세요.");
        yield return ("SurvivorModeInfo_Rewards", "Survive past wave 20 to earn diamonds and enchant stones; the longer, the more.", "20 웨이브를 넘기면 다이아와 강화석을 받습니다. 오래 버틸수록 더 많이.");
        yield return ("UnitItemsInfoPanel_Hint", "Tap a unit to open chests, equip and enchant.", "유닛을 눌러 상자를 열고 장착, 강화하세요.");
        yield return ("RemainingDraw_Title", "Unfinished Chest", "남은 상자");
        // Asks whether to deal with the pieces left over from an opened chest. RemainingDraw_Lost
        // is for the case where they can't be brought back, so there is nothing to ask.
        yield return ("RemainingDraw_Description", "A chest you opened was not finished.\nDeal with the rest of its pieces now?", "열던 상자가 끝나지 않았습니다.\n남은 장비를 지금 정리할까요?");
        yield return ("RemainingDraw_Lost", "The unfinished chest could not be restored.", "끝나지 않은 상자를 복구할 수 없습니다.");
        yield return ("EquipmentType_Weapon", "Weapon", "무기");
        // The key says armor, but the shown word is Shield in both languages. Code that builds the
        // key from the slot has to use Armor, while player texts speak of shields.
        yield return ("EquipmentType_Armor", "Shield", "방패");
        yield return ("EquipmentType_Ring", "Ring", "반지");
        yield return ("EquipmentGrade_Normal", "Normal", "일반");
        yield return ("EquipmentGrade_Rare", "Rare", "희귀");
        yield return ("EquipmentGrade_Legend", "Legend", "전설");
        yield return ("UnitEquipments_Empty", "Empty", "비어 있음");
        yield return ("UnitEquipments_ChestHint", "4 to 6 random pieces", "무작위 장비 4~6개");
        // Warns of a double loss before a weaker piece is equipped: the worn piece goes, and its
        // enchant with it. The answer to go ahead is UnitEquipments_EquipAnyway, which reads just
        // like the ordinary Equip button but has a key of its own.
        yield return ("UnitEquipments_LowerWarning", "This piece is weaker than the one equipped.\nThe equipped piece and its enchant will be salvaged.\nEquip it anyway?", "장착 중인 장비보다 약한 장비입니다.\n장착 중인 장비와 강화 단계는 분해됩니다.\n그래도 장착할까요?");
        yield return ("UnitEquipments_EquipAnyway", "Equip", "장착");
        yield return ("UnitEquipments_Compare", "vs. equipped", "장착 장비 대비");
        yield return ("EnchantPanel_Current", "Now", "현재");
        yield return ("EnchantPanel_Preview", "Next", "다음");
        yield return ("EnchantPanel_Chance", "Chance", "성공 확률");
        yield return ("EnchantPanel_Cost", "Cost", "비용");
        // The value stands on its own line in a fixed size of 22, so a long maximum takes little
        // room. The text must be formatted first; otherwise the placeholder itself would be seen.
        yield return ("EnchantPanel_MaxInfo", "Max\n<size=22>{0}</size>", "최대\n<size=22>{0}</size>");
        yield return ("EnchantPanel_Success", "Success!", "강화 성공!");
        yield return ("EnchantPanel_Fail", "Failed", "강화 실패");
        // Three actions share this one line, in the order salvage, enchant, auto. The Korean keeps
        // that order, so keys listed beside it match in both languages.
        yield return ("Shortcut_Equipment", "Equipment: salvage / enchant / auto", "장비: 분해 / 강화 / 연속");
    }
}
