-- Loads the language file for the player's language and serves its texts.
local Lang = {}

local SystemLanguage = Platform.SystemLanguage
local byLanguage = {
    [SystemLanguage.Korean] = "kr",
    [SystemLanguage.ChineseSimplified] = "cn",
    [SystemLanguage.ChineseTraditional] = "tw",
    [SystemLanguage.German] = "de",
    [SystemLanguage.Arabic] = "ar",
}

-- The stored choice "lang" wins; otherwise the system language, English when the game has none for it.
function Lang.Code()
    local saved = Platform.PlayerPrefs.GetString("lang", "")
    if saved ~= "" then return saved end
    return byLanguage[Platform.Application.systemLanguage] or "en"
end

function Lang.Load(done)
    local code = Lang.Code()
    local path = "Assets/Res/lang/" .. code .. ".lang"
    VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
        if ab ~= nil and ab.mainObject ~= nil then
            VantorLib.LanguageManager.Instance:putIniStr(ab.mainObject.text)
        else
            Platform.Debug.LogWarning("language file missing: " .. path)
        end
        done()
    end)
end

function Lang.Get(key, ...)
    return VantorLib.LanguageManager.Instance:GetLocal(key, ...)
end

return Lang
