namespace Quillmarsh.Presentation;

public sealed partial class LanguageManager
{
    /// <summary>The rows of the text table, in their fixed order.</summary>
    private static IEnumerable<(string Key, string En, string Ko)> Rows()
    {
        yield return ("GameTitle", "Quillmarsh", "Quillmarsh");
        yield return ("MapDifficulty_Easy", "Easy", "쉬움");
        yield return ("MapDifficulty_Normal", "Normal", "보통");
        yield return ("MapDifficulty_Hard", "Hard", "어려움");
        yield return ("MapDifficulty_Crazy", "Crazy", "극악");
        yield return ("MapStartButtonTitle", "START", "시작");
        yield return ("Settings_Title", "Settings", "설정");
        yield return ("Settings_BGM", "Music", "배경음");
        yield return ("Settings_SFX", "Sound", "효과음");
        yield return ("Settings_DamageShow", "Damage Numbers", "데미지 표시");
        yield return ("Settings_TimeFreeze", "Pause on Panels", "패널 일시정지");
        yield return ("Settings_ShowFPS", "Show FPS", "FPS 표시");
        yield return ("Settings_Camera", "Camera", "카메라");
        yield return ("Settings_FPSLimit", "Frame Rate", "프레임");
        yield return ("Settings_Language", "Language", "언어");
        yield return ("Settings_GiveUp", "Give Up", "포기하기");
        yield return ("Settings_GameQuit", "Quit Game", "게임 종료");
        yield return ("Common_Take", "Take", "받기");
        yield return ("Common_Wave", "Wave", "웨이브");
        yield return ("Common_Stage", "Stage", "스테이지");
        yield return ("Common_StageFailed", "Stage Failed", "스테이지 실패");
        yield return ("Common_StageClear", "Stage Clear", "스테이지 클리어");
        yield return ("Common_Confirm", "OK", "확인");
        yield return ("Common_Back", "Back", "뒤로");
        yield return ("Common_HighestRecord", "New Record!", "최고 기록!");
        yield return ("TileBuff_Title0", "<b>Kill Gold</b>", "<b>처치 골드</b>");
        yield return ("TileBuff_Title1", "<b>Arcana XP</b>", "<b>아르카나 경험치</b>");
        yield return ("TileBuff_Title2", "<b>Range</b>", "<b>사거리</b>");
        yield return ("TileBuff_Title3", "<b>Damage</b>", "<b>데미지</b>");
        yield return ("TileBuff_PerStack", "per stack", "스택당");
        yield return ("Button_BackToLobby", "Back to Lobby", "로비로");
        yield return ("Arcana_Panel_PickDescription", "Pick a card", "카드를 선택하세요");
        yield return ("SurvivorModeAlert", "Every unit kind must be unlocked to play this mode.", "모든 유닛을 보유해야 플레이할 수 있습니다.");
        yield return ("MapMode_Normal", "Normal", "일반");
        yield return ("MapMode_Challenge", "Challenge", "도전");
        yield return ("MapMode_Survivor", "Survivor", "서바이벌");
        yield return ("SurvivorMapButton_Title1", "Survivor 1", "서바이벌 1");
        yield return ("SurvivorMapButton_Title2", "Survivor 2", "서바이벌 2");
        yield return ("SurvivorMapButton_Title3", "Survivor 3", "서바이벌 3");
        yield return ("SurvivorMapButton_Title4", "Survivor 4", "서바이벌 4");
        yield return ("SurvivorClear_WaveInfo", "Survived Waves", "버틴 웨이브");
        yield return ("HighestWave", "Highest Wave", "최고 웨이브");
    }

    /// <summary>Texts of the developer screens, kept apart from the game's own table.</summary>
    private static IEnumerable<(string Key, string En, string Ko)> DeveloperRows()
    {
        yield return ("Dev_StartTitle", "Developer Start", "개발자 시작");
        yield return ("Title_Subtitle", "Random defenders, endless waves", "무작위 수비대, 끝없는 웨이브");
        yield return ("Title_TouchToStart", "Touch to Start", "터치하여 시작");
        yield return ("InGame_Paused", "PAUSED", "일시정지");
        yield return ("Shortcut_GameSpeed", "Game speed", "게임 속도");
        yield return ("Shortcut_Settings", "Settings and pause", "설정 및 일시정지");
        yield return ("Shortcut_Start", "Start", "시작");
        yield return ("Shortcut_Mode", "Next mode", "다음 모드");
        yield return ("Shortcut_Map", "Choose a map", "맵 선택");
        yield return ("Shortcut_Fullscreen", "Full screen", "전체 화면");
        yield return ("Shortcut_Screenshot", "Screenshot", "스크린샷");
    }
}
