/*
 * Yields the shop, booster, reminder and a few settings texts as rows of key, English and Korean,
 * lazily and in written order, beside the sequences that Rows and DeveloperRows produce.
 */
namespace Quillmarsh.Presentation;

public sealed partial class LanguageManager
{
    /// <summary>Texts of the diamond shop, the booster switches, the play reminders and the store page.</summary>
    internal static IEnumerable<(string Key, string En, string Ko)> ShopRows()
    {
        yield return ("Lobby_Boosters", "Boosters", "부스터");
        yield return ("MainButton_Shop", "Shop", "상점");
        yield return ("Shop_Title", "Diamond Shop", "다이아 상점");
        yield return ("Shop_BoostersOn", "Boosters switched on for the next battle", "다음 전투에 켜진 부스터");
        yield return ("Shortcut_Shop", "Shop: choose and buy", "상점: 고르고 구매");
        yield return ("Reminders_Title", "Play Reminders", "플레이 알림");
        // The two hours are spelled out in both languages, so a change of the reminder times has
        // to be made in this row too.
        yield return ("Reminders_Question", "Remind me to play at noon and at six?", "정오와 오후 6시에 플레이 알림을 받으시겠어요?");
        yield return ("Reminders_Yes", "Yes, remind me", "네, 알려 주세요");
        yield return ("Reminders_No", "No, thanks", "아니요");
        yield return ("Settings_Reminders", "Play Reminders", "플레이 알림");
        yield return ("Settings_Unavailable", "N/A", "사용 불가");
        yield return ("Shortcut_Boosters", "Lobby: switch a booster", "로비: 부스터 켜기/끄기");
    }
}
