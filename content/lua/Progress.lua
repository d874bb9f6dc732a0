-- The progress panel: an XP bar that flashes and trails when "Train" adds XP and runs forward into the
-- next level, a stamina bar that keeps its nine-sliced ends whole, a five-cell energy bar, and a building
-- upgrade counting down on the server clock. Mail toasts slide in and a swipe to the right files one;
-- "Hero" opens a details dialog that fades in and out as one group and is made anew at each opening.
local Lang = require 'Lang'

local Progress = {}

local UI = VantorLib.UI
local Vector2 = System.Numerics.Vector2
local Colour = Platform.Color

Progress.xpPerLevel = 100
Progress.xpPerTrain = 35
Progress.upgradeSeconds = 90
Progress.mails = { "A letter from the capital", "Supplies have arrived", "Your scouts report back" }
Progress.fillColour = Colour(0.95, 0.75, 0.2, 1)
Progress.trackColour = Colour(0.12, 0.14, 0.2, 1)

local find, text = require('Find').For("the progress panel")

local child = require('Find').Child

local function image(parent, name, size, position, colour, pivotLeft)
    local go = child(parent, name, Vector2(0.5, 0.5), size, position)
    if pivotLeft then
        local rect = go:GetComponent(Platform.RectTransform)
        rect.pivot = Vector2(0, 0.5)
        rect.anchoredPosition = Vector2(position.X - size.X / 2, position.Y)
    end
    local img = go:AddComponent(Platform.UI.Image)
    img.color = colour
    return img
end

local function label(parent, name, content, size, position, fontSize)
    local go = child(parent, name, Vector2(0.5, 0.5), size, position)
    local t = go:AddComponent(Platform.UI.Text)
    t.text = content
    t.fontSize = fontSize or 24
    t.color = Colour(1, 1, 1, 1)
    return t
end

local function button(parent, name, caption, position, onClick)
    local img = image(parent, name, Vector2(200, 56), position, Colour(0.35, 0.35, 0.42, 1))
    local b = img.gameObject:AddComponent(Platform.UI.Button)
    b.targetGraphic = img
    b.onClick:AddListener(onClick)
    label(img.transform, "Label", caption, Vector2(200, 56), Vector2(0, 0), 26).alignment = Platform.TextAnchor.MiddleCenter
    return b
end

-- A white texture with a darker rim, sliced so its ends stay 6 pixels wide at any width.
local function roundedSprite()
    local side = 24
    local texture = Platform.Texture2D(side, side)
    for y = 0, side - 1 do
        for x = 0, side - 1 do
            local rim = x < 3 or y < 3 or x >= side - 3 or y >= side - 3
            texture:SetPixel(x, y, rim and Colour(0.6, 0.6, 0.6, 1) or Colour(1, 1, 1, 1))
        end
    end
    texture:Apply()
    return Platform.Sprite.Create(texture, Platform.Rect(0, 0, side, side), Vector2(0.5, 0.5), 100, 0,
        Platform.SpriteMeshType.FullRect, System.Numerics.Vector4(6, 6, 6, 6))
end

-- A bar's track, trailing bar and fill, left-aligned at `y`; returns the progress component.
local function bar(root, name, y, kind, width, colour, trail)
    local holder = child(root.transform, name, Vector2(0.5, 0.5), Vector2(width, 28), Vector2(0, y))
    image(holder.transform, "Track", Vector2(width, 28), Vector2(0, 0), Progress.trackColour)
    local p = holder:AddComponent(UI.ProgressEx)
    p.type = kind
    if trail ~= nil then
        p.sub_progress = image(holder.transform, "Trail", Vector2(width, 28), Vector2(0, 0), trail, true)
    end
    p.progress = image(holder.transform, "Fill", Vector2(width, 28), Vector2(0, 0), colour, true)
    return p, holder
end

function Progress.Build(root)
    Progress.root = root
    text(root, "Title").text = Lang.Get("lobby_progress")
    text(root, "BackButton/Label").text = Lang.Get("lobby_back")
    find(root, "BackButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() Progress.Close() end)

    -- XP: the fill amount of an image, a pale trail ahead of it and a flash on every gain.
    local xp = bar(root, "XP", 250, UI.ProgressType.SLICE, 600, Progress.fillColour, Colour(1, 1, 0.8, 0.6))
    xp.progress.type = Platform.UI.Image.Type.Filled
    xp.sub_progress.type = Platform.UI.Image.Type.Filled
    xp.addForeColor = Colour(1, 1, 1, 1)
    xp.addBackColor = Colour(1, 1, 0.8, 0.6)
    xp.subProgressSpeed = 1
    xp.forceForward = true
    xp:Wake()
    Progress.xpBar = xp
    Progress.level, Progress.xp = 1, 40
    Progress.xpText = label(root.transform, "XPText", "", Vector2(600, 36), Vector2(0, 290), 24)
    xp:ApplyData(Progress.xpPerLevel, Progress.xp)
    Progress.ShowLevel()

    -- Stamina: the width of a nine-sliced image whose ends stay whole however short it gets.
    local stamina = bar(root, "Stamina", 170, UI.ProgressType.SIZE, 600, Colour(0.3, 0.8, 0.45, 1), nil)
    stamina.progress.sprite = roundedSprite()
    stamina.progress.type = Platform.UI.Image.Type.Sliced
    stamina.fixBorder = true
    stamina.clamp = Vector2(0.05, 1)
    stamina:Wake()
    stamina:ApplyData(100, 70)
    Progress.stamina = stamina
    label(root.transform, "StaminaText", "Stamina", Vector2(600, 36), Vector2(0, 205), 22)

    -- Energy: five cells, the partly filled one tinted by degrees.
    local energy = child(root.transform, "Energy", Vector2(0.5, 0.5), Vector2(600, 28), Vector2(0, 90))
    local cells = {}
    for i = 0, 4 do
        cells[i + 1] = image(energy.transform, "Cell" .. i, Vector2(110, 28), Vector2(-240 + i * 120, 0), Colour(0.35, 0.6, 1, 1))
    end
    local grid = energy:AddComponent(UI.ProgressEx)
    grid.type = UI.ProgressType.GRID_GRADIENT
    grid.imageList = cells
    grid.notfullColor = Colour(0.15, 0.2, 0.35, 1)
    grid:Wake()
    grid:ApplyData(5, 3.5)
    Progress.energy = grid
    label(root.transform, "EnergyText", "Energy", Vector2(600, 36), Vector2(0, 125), 22)

    -- The upgrade: a timer on the server clock with its time left beside it.
    local upgrade = bar(root, "Upgrade", 10, UI.ProgressType.SLICE, 600, Colour(0.7, 0.45, 0.95, 1), nil)
    upgrade.progress.type = Platform.UI.Image.Type.Filled
    local rich = child(root.transform, "UpgradeText", Vector2(0.5, 0.5), Vector2(600, 36), Vector2(0, 45))
    rich:AddComponent(Platform.Quorv.QuorvText)
    upgrade.textEx = rich:AddComponent(UI.QuorvEx)
    upgrade.textType = UI.ProgressTextType.TIMER
    upgrade:Wake()
    local now = VantorLib.TimeExtension.CurrentServerTimeMillis
    upgrade:ApplyDataAsTime(now - 20000, Progress.upgradeSeconds * 1000)
    Progress.upgrade = upgrade

    button(root.transform, "Train", Lang.Get("progress_train"), Vector2(-120, -70), function() Progress.Train() end)
    button(root.transform, "Hero", Lang.Get("progress_hero"), Vector2(120, -70), function() Progress.OpenHero() end)
    label(root.transform, "MailHint", Lang.Get("progress_mail"), Vector2(600, 30), Vector2(0, -125), 18)
    Progress.BuildMails(root)
    Platform.Debug.Log("Progress panel built")
end

function Progress.ShowLevel()
    Progress.xpText.text = "Lv. " .. Progress.level .. "   XP " .. Progress.xp .. " / " .. Progress.xpPerLevel
end

-- Adds XP; past the level's end the bar runs forward through full and on into the next level.
function Progress.Train()
    Progress.xp = Progress.xp + Progress.xpPerTrain
    if Progress.xp >= Progress.xpPerLevel then
        Progress.xp = Progress.xp - Progress.xpPerLevel
        Progress.level = Progress.level + 1
    end
    Progress.xpBar:ApplyData(Progress.xpPerLevel, Progress.xp)
    Progress.stamina:ApplyData(100, math.max(0, Progress.stamina.currValue - 15))
    Progress.energy:ApplyData(5, math.max(0, Progress.energy.currValue - 0.5))
    Progress.ShowLevel()
end

-- Toasts slide in from the left; one swiped to the right fades out and is removed.
function Progress.BuildMails(root)
    for i, subject in ipairs(Progress.mails) do
        local toast = image(root.transform, "Mail" .. i, Vector2(520, 50), Vector2(0, -125 - i * 58), Colour(0.2, 0.24, 0.34, 1))
        toast.gameObject:AddComponent(Platform.CanvasGroup)
        label(toast.transform, "Subject", subject, Vector2(480, 40), Vector2(0, 0), 22)
        local fader = toast.gameObject:AddComponent(UI.Fader)
        fader.autoFocus = false
        fader.focus = System.Numerics.Vector3(1, 0, 0)
        fader.delayIn = 0.1 * i
        fader:FadeIn()
        local swipe = toast.gameObject:AddComponent(UI.FaderSlideOutController)
        swipe.fader = fader
        swipe.dragLength = 300
        swipe.callback = function()
            Platform.Debug.Log("mail filed: " .. subject)
            Platform.EngineObject.Destroy(toast.gameObject, fader:GetFadeOutTime() + 0.1)
        end
    end
end

-- The hero's details: a window and its skill rows fade in together; closed with suicide, the dialog is
-- destroyed once it has faded out, and the next opening makes it anew.
function Progress.OpenHero()
    if Progress.dialog ~= nil then return end
    local dialog = child(Progress.root.transform, "HeroDialog", Vector2(0.5, 0.5), Vector2(520, 360), Vector2(0, 40))
    local group = dialog:AddComponent(UI.FaderGroup)
    group.autoFadeIn = false
    group.fadeOutTime = 0.3
    local function add(go)
        go:AddComponent(Platform.CanvasGroup)
        group.faderList:Add(go:AddComponent(UI.Fader))
    end
    local window = image(dialog.transform, "Window", Vector2(520, 360), Vector2(0, 0), Colour(0.1, 0.12, 0.2, 0.97))
    add(window.gameObject)
    label(window.transform, "Name", "Aldo Ashford   Lv. " .. Progress.level, Vector2(460, 40), Vector2(0, 140), 28)
    local skills = { "Shield wall", "Rally", "Second wind" }
    for i, skill in ipairs(skills) do
        local row = image(dialog.transform, "Skill" .. i, Vector2(440, 44), Vector2(0, 90 - i * 54), Colour(0.22, 0.26, 0.4, 1))
        label(row.transform, "Label", skill, Vector2(420, 40), Vector2(0, 0), 22)
        add(row.gameObject)
    end
    local close = button(dialog.transform, "Close", Lang.Get("lobby_close"), Vector2(0, -140), function()
        -- The dying dialog finishes its fade-out on its own; the next opening makes a new one.
        Progress.dialog = nil
        group:FadeOut(true)
    end)
    add(close.gameObject)
    Progress.dialog = dialog
    group:FadeIn()
end

require('Panel').Add("Progress", "lobby_progress", "ProgressPanel", Progress)

return Progress
