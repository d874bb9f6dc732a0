/*
 * Gives the two boot prompts their wording as key-to-text tables, with English for languages that
 * have no branch. DummyEntry and DownloadObb look the texts up by literal keys, so a key renamed
 * here must be renamed there too. Each call builds a new dictionary, so callers share no state.
 */
using Platform;

namespace VantorLib;

/// <summary>The boot prompts' texts by system language.</summary>
internal static class BootTexts
{
    /// <summary>
    /// A key missing from a branch shows as blank text, because DummyEntry's lookup falls back to
    /// an empty string.
    /// </summary>
    public static Dictionary<string, string> ForDummyEntry(SystemLanguage language) => language switch
    {
        SystemLanguage.Korean => new()
        {
            ["storage_error"] = "추가 다운로드 파일이 있습니다. 저장소의 권한 허용이 필요합니다.",
            ["storage_require"] = "게임의 안정성과 업데이트를 위해 저장소의 권한 허용이 필요합니다.",
            ["obb_tip"] = "추가 다운로드 파일이 있습니다. 다시 다운로드 받아야 합니다.",
            ["fetchOBB"] = "추가 다운로드 파일 받기",
            ["give_permissions"] = "저장소 권한 허용하기",
        },
        SystemLanguage.ChineseSimplified => new()
        {
            ["storage_error"] = "扩展文件丢失，需要储存区权限以重新获取。",
            ["storage_require"] = "需要储存区权限以保持游戏稳定及更新。",
            ["obb_tip"] = "扩展文件丢失，需要重新获取。",
            ["fetchOBB"] = "获取扩展文件",
            ["give_permissions"] = "授予存储区权限",
        },
        _ => new()
        {
            ["storage_error"] = "External storage is not available!",
            ["storage_require"] = "Storage permission is required for upgrade.",
            ["obb_tip"] = "Expansion files is missing.",
            ["fetchOBB"] = "fetch expansion files",
            ["give_permissions"] = "grant storage permission",
        },
    };

    /// <summary>
    /// Korean has no branch here and gets English. DownloadObb indexes the table directly, so a key
    /// missing from a branch would throw KeyNotFoundException.
    /// </summary>
    public static Dictionary<string, string> ForDownloadObb(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseSimplified => new()
        {
            ["storage_error"] = "外部存储不可用！",
            ["obb_tip"] = "扩展文件丢失。",
            ["fetchOBB"] = "获取扩展文件",
            ["obb_download_finish"] = "请重新启动游戏。",
        },
        _ => new()
        {
            ["storage_error"] = "External storage is not available!",
            ["obb_tip"] = "Expansion files is missing.",
            ["fetchOBB"] = "fetch expansion files",
            ["obb_download_finish"] = "please restart game.",
        },
    };
}
