/*
 * Supplies the replay texts as rows of key, English and Korean, which the LanguageManager
 * constructor joins with the other row sets into TextContainerDic. A key must be unique across all
 * those sets, or the constructor throws. Get_ByKey later wraps the Korean in bold, so the rows
 * carry no tags, and it leaves {0} unfilled for the caller to format.
 */
namespace Quillmarsh.Presentation;

public sealed partial class LanguageManager
{
    /// <summary>The texts of the replays: the list, the viewer's bar, saving one, their shortcuts.</summary>
    internal static IEnumerable<(string Key, string En, string Ko)> ReplayRows()
    {
        yield return ("Replay_Save", "Save Replay", "리플레이 저장");
        // The Korean particle is written "(으)로" because its form depends on the last sound of the
        // name put in {0}.
        yield return ("Replay_Saved", "Replay saved as {0}", "리플레이를 {0}(으)로 저장했습니다");
        yield return ("Replay_NotRecorded", "This battle has no recording.", "이 전투는 기록되지 않았습니다.");
        yield return ("Replay_NameEmpty", "Give the replay a name.", "리플레이 이름을 입력하세요.");
        // The limit of 40 is written out in both languages, not passed in, so both texts must be
        // edited if it changes.
        yield return ("Replay_NameLong", "The name is too long (40 characters at most).", "이름이 너무 깁니다 (최대 40자).");
        yield return ("Replay_NameChars", "Use letters, digits, spaces, - and _ only.", "문자, 숫자, 공백, -, _ 만 쓸 수 있습니다.");
        yield return ("Replay_SaveFailed", "The replay could not be saved.", "리플레이를 저장하지 못했습니다.");
        yield return ("Replays_Title", "Replays", "리플레이");
        yield return ("Replays_Empty", "No battles recorded yet. Every battle you play is kept here.", "아직 기록된 전투가 없습니다. 플레이한 전투가 여기에 남습니다.");
        yield return ("Replays_Won", "Won", "승리");
        yield return ("Replays_Lost", "Lost", "패배");
        yield return ("Replays_Left", "Left", "중단");
        yield return ("Replays_Wave", "Wave {0}", "웨이브 {0}");
        yield return ("Replays_Saved", "Saved", "저장됨");
        yield return ("Replays_Watch", "Watch", "보기");
        yield return ("Replays_Count", "{0} replays", "리플레이 {0}개");
        yield return ("ReplayBar_Title", "Replay", "리플레이");
        yield return ("ReplayBar_Pause", "Pause", "일시정지");
        yield return ("ReplayBar_Play", "Play", "재생");
        yield return ("ReplayBar_Step", "+1 Frame", "+1 프레임");
        yield return ("ReplayBar_NextWave", "Next Wave", "다음 웨이브");
        // Same texts as "Replays_Wave" under a separate key, so the bar's wording can change
        // without touching the list's.
        yield return ("ReplayBar_Wave", "Wave {0}", "웨이브 {0}");
        yield return ("ReplayBar_End", "End of the replay: the same battle to the last hit.", "리플레이 끝: 마지막 타격까지 같은 전투입니다.");
        // Both languages must keep the same {0}, though its place in the sentence differs; 120
        // gives "at step 120".
        yield return ("ReplayBar_Parted", "This replay parted from the recording at step {0}.", "이 리플레이는 {0} 스텝에서 기록과 달라졌습니다.");
        yield return ("Shortcut_Replays", "Lobby: replays", "로비: 리플레이");
        yield return ("Shortcut_ReplayControls", "Replay: pause, speed, frame, wave", "리플레이: 정지, 배속, 프레임, 웨이브");
        yield return ("MainButton_Replays", "Replays", "리플레이");
    }
}
