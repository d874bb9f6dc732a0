-- The lobby: built from the "Lobby" template over its own canvas. Its header and hero panel fade in,
-- the badge grows with the chosen hero's name, the portraits come by name from the atlas "heroes",
-- and its menu is built from the list of entries below, each a button that opens a panel or a dialog.
local Lang = require 'Lang'
local LobbyInfo = require 'LobbyInfo'

local Lobby = {}

local UIUtil = VantorLib.UIUtil
local Vector2 = System.Numerics.Vector2

Lobby.heroes = { "knight", "mage", "archer", "rogue" }
Lobby.menuGap = 200
-- The menu wraps into rows of this many buttons, the last row at the bottom.
Lobby.menuColumns = 3
Lobby.menuRowGap = 85

-- The menu, in button order. `open` runs when the button is pressed or the entry is asked for by name
-- (`--lobby NAME`). Other screens add themselves with Lobby.AddEntry when their module is required,
-- before the lobby first opens: the buttons are made once, when the lobby is built.
Lobby.entries = {
    { name = "Settings", label = "lobby_settings", open = function() Lobby.OpenDialog("SettingsDialog") end },
    { name = "Back", label = "lobby_back", open = function() Lobby.Close() end },
}

-- Called with the lobby's root once it is built, in the order added: parts other screens put into it.
Lobby.parts = {}

function Lobby.AddPart(build)
    table.insert(Lobby.parts, build)
end

Lobby.AddPart(LobbyInfo.Build)

-- Adds an entry before Back (or at `index`), so Back stays the last button.
function Lobby.AddEntry(entry, index)
    table.insert(Lobby.entries, index or #Lobby.entries, entry)
end

local find, text = require('Find').For("the lobby")

local function entryNamed(name)
    for _, entry in ipairs(Lobby.entries) do
        if entry.name == name then return entry end
    end
    return nil
end

-- Opens the lobby over the title screen (hidden meanwhile), then the panel or dialog named `panel`, if any.
function Lobby.Open(title, panel)
    Lobby.title = title
    if Lobby.root ~= nil and Lobby.root.IsAlive then
        Lobby.Show(panel)
        return
    end
    -- A second press while the template loads opens no second lobby.
    if Lobby.loading then return end
    Lobby.loading = true
    local path = "Assets/Res/templates/Lobby.template"
    VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
        Lobby.loading = false
        if ab == nil then
            Platform.Debug.LogError("lobby template missing: " .. path)
            return
        end
        Lobby.Build(ab:Instantiate())
        Lobby.Show(panel)
    end)
end

function Lobby.Build(root)
    Lobby.root = root
    Lobby.dialogs = {}
    text(root, "Header/Title").text = Lang.Get("lobby_title")
    text(root, "HeroPanel/Caption").text = Lang.Get("lobby_heroes")
    text(root, "SettingsDialog/Window/Caption").text = Lang.Get("lobby_settings")
    text(root, "SettingsDialog/Window/Note").text = Lang.Get("lobby_settings_note")
    text(root, "SettingsDialog/Window/Close/Label").text = Lang.Get("lobby_close")
    find(root, "SettingsDialog/Window/Close"):GetComponent(Platform.UI.Button).onClick:AddListener(function()
        Lobby.CloseDialog("SettingsDialog")
    end)

    Lobby.badge = text(root, "Header/Badge/Label")
    Lobby.faders = {
        find(root, "Header"):GetComponent(VantorLib.UI.Fader),
        find(root, "HeroPanel"):GetComponent(VantorLib.UI.Fader),
    }
    Lobby.BuildPortraits(find(root, "HeroPanel/Portraits"))
    Lobby.BuildMenu(find(root, "Menu"))
    -- A part that fails must not keep the lobby from opening.
    for _, build in ipairs(Lobby.parts) do
        local ok, err = pcall(build, root)
        if not ok then Platform.Debug.LogError("lobby part failed: " .. tostring(err)) end
    end
    Platform.Debug.Log("Lobby built")
end

-- One portrait per hero, its sprite looked up by name in the registered atlases.
function Lobby.BuildPortraits(row)
    local template = row:Find("PortraitTemplate").gameObject
    local atlases = VantorLib.SpriteAtlasManager.Instance
    local n = #Lobby.heroes
    for i, hero in ipairs(Lobby.heroes) do
        local go = Platform.EngineObject.Instantiate(template, row)
        go.name = hero
        go:SetActive(true)
        go:GetComponent(Platform.UI.Image).sprite = atlases:GetSprite(hero)
        go.transform.anchoredPosition = Vector2((i - (n + 1) / 2) * 130, 0)
        go:GetComponent(Platform.UI.Button).onClick:AddListener(function() Lobby.Choose(hero) end)
        LobbyInfo.ShowLevel(go, hero)
    end
    Lobby.Choose(Lobby.heroes[1])
end

function Lobby.Choose(hero)
    Lobby.hero = hero
    Lobby.badge.text = Lang.Get("hero_" .. hero)
end

function Lobby.BuildMenu(menu)
    local template = menu:Find("ButtonTemplate").gameObject
    local n = #Lobby.entries
    local columns = Lobby.menuColumns
    local rows = math.ceil(n / columns)
    -- Buttons close up and narrow when more entries than fit at the usual gap share a row's width.
    local gap = math.min(Lobby.menuGap, menu.rect.width / math.min(n, columns))
    local size = template.transform.sizeDelta
    local width = math.min(size.X, gap - 8)
    for i, entry in ipairs(Lobby.entries) do
        local go = Platform.EngineObject.Instantiate(template, menu)
        go.name = entry.name
        go:SetActive(true)
        local row = (i - 1) // columns
        local inRow = math.min(columns, n - row * columns)
        local column = (i - 1) % columns + 1
        go.transform.sizeDelta = Vector2(width, size.Y)
        go.transform.anchoredPosition = Vector2((column - (inRow + 1) / 2) * gap, (rows - 1 - row) * Lobby.menuRowGap)
        go.transform:Find("Label"):GetComponent(Platform.UI.Text).text = Lang.Get(entry.label)
        go:GetComponent(Platform.UI.Button).onClick:AddListener(function() entry.open() end)
    end
end

function Lobby.Show(panel)
    if Lobby.title ~= nil then Lobby.title:SetActive(false) end
    Lobby.root:SetActive(true)
    for _, fader in ipairs(Lobby.faders) do
        fader:ResetOut()
        fader:FadeIn()
    end
    Platform.Debug.Log("Lobby shown")
    if panel ~= nil and panel ~= "" then Lobby.OpenPanel(panel) end
end

-- Opens a menu entry, or a dialog of the lobby, by name.
function Lobby.OpenPanel(name)
    local entry = entryNamed(name)
    if entry ~= nil then
        entry.open()
    elseif Lobby.root.transform:Find(name) ~= nil then
        Lobby.OpenDialog(name)
    else
        Platform.Debug.LogWarning("the lobby has no panel " .. name)
    end
end

-- A dialog draws and takes touches on the "Dialog" layer, over every panel.
function Lobby.OpenDialog(name)
    local dialog = find(Lobby.root, name).gameObject
    dialog:SetActive(true)
    if not Lobby.dialogs[name] then
        UIUtil.AddCanvasAndSorting(UIUtil.DIALOG_LAYER, 0, dialog.transform)
        Lobby.dialogs[name] = true
    end
    Platform.Debug.Log("Lobby dialog " .. name .. " opened")
end

function Lobby.CloseDialog(name)
    find(Lobby.root, name).gameObject:SetActive(false)
end

-- Back: the panels fade out, then the title screen shows again.
function Lobby.Close()
    local longest = 0
    for _, fader in ipairs(Lobby.faders) do
        fader:FadeOut(false)
        longest = math.max(longest, fader:GetFadeOutTime())
    end
    local root = Lobby.root
    local seq = Platform.Tweening.Tweens.Sequence()
    seq:AppendInterval(longest + 0.05)
    seq:AppendCallback(function()
        if not root.IsAlive then return end
        for name in pairs(Lobby.dialogs) do Lobby.CloseDialog(name) end
        root:SetActive(false)
        if Lobby.title ~= nil and Lobby.title.IsAlive then Lobby.title:SetActive(true) end
        Platform.Debug.Log("Lobby closed")
    end)
end

return Lobby
