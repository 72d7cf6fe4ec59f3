using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>
/// The sign-in screen's and the cloud dialogs' own texts, beyond the rows of the game's table. They join
/// the text table only where it lacks the key, so a row of the table always wins.
/// </summary>
public static class ServiceTexts
{
    public static readonly (string Key, string En, string Ko)[] Rows =
    {
        ("SignIn_GamePlatform", "Sign In", "로그인"),
        ("SignIn_Guest", "Play as Guest", "게스트로 시작"),
        ("SignIn_Apple", "Sign in with Apple", "Apple로 로그인"),
        ("SignIn_UnsupportedPlatform", "Unsupported platform", "지원하지 않는 플랫폼입니다"),
        ("SignIn_AppleSuccess", "Signed in with Apple", "Apple 로그인 성공"),
        ("NetworkError_Retry", "Retry", "다시 시도"),
        ("CloudStore_MovedAside", "The save file was damaged. It has been kept as:\n{0}", "세이브 파일이 손상되었습니다. 다음 위치에 보관했습니다:\n{0}"),
        ("CloudStore_Unreadable", "The save file can't be opened:\n{0}", "세이브 파일을 열 수 없습니다:\n{0}"),
        ("CloudStore_InUse", "The game is already running.", "게임이 이미 실행 중입니다."),
        ("Loading_Record", "Loading your save data", "세이브 데이터를 불러오는 중"),
        ("Loading_LinkingAccount", "Linking Account", "계정 연결 중"),
        ("Loading_DataOverwriting", "Data Overwriting.", "데이터 덮어쓰는 중."),
    };

    public static void Register(LanguageManager language)
    {
        foreach (var (key, en, ko) in Rows) language.TextContainerDic.TryAdd(key, new[] { en, ko });
    }
}
