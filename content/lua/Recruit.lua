-- The recruit panel: a slider group choosing how many heroes to recruit (its + and - buttons step once on a
-- tap and faster while held, its input follows the slider, and a number typed there is applied when editing
-- ends), an auto-battle toggle whose label colour follows its state, and hero cells that show a detail line
-- when clicked and mark a favourite when held for a second.
local Lang = require 'Lang'

local Recruit = {}

Recruit.max = 99
Recruit.heroes = {
    { id = "knight", level = 12, note = "holds the line" },
    { id = "mage", level = 9, note = "burns from afar" },
    { id = "archer", level = 15, note = "never misses twice" },
    { id = "rogue", level = 7, note = "strikes from the shadows" },
}
Recruit.cellGap = 136

local find, text = require('Find').For("the recruit panel")

function Recruit.Build(root)
    Recruit.root = root
    Recruit.favourites = {}
    text(root, "Title").text = Lang.Get("lobby_recruit")
    text(root, "CountCaption").text = Lang.Get("recruit_count")
    text(root, "HeroCaption").text = Lang.Get("recruit_hint")
    text(root, "BackButton/Label").text = Lang.Get("lobby_back")
    Recruit.detail = text(root, "Detail")
    Recruit.summary = text(root, "Summary")

    local group = find(root, "Recruits"):GetComponent(VantorLib.UI.SliderGroup)
    Recruit.group = group
    group:ApplyData(0, 1, Recruit.max)
    group.slider.onValueChanged:AddListener(function() Recruit.ShowSummary() end)

    local toggle = find(root, "AutoBattle"):GetComponent(VantorLib.UI.ToggleEx)
    Recruit.toggle = toggle
    toggle.targetText.text = Lang.Get("recruit_auto")
    toggle.onValueChanged:AddListener(function() Recruit.ShowSummary() end)

    Recruit.BuildHeroes(find(root, "Heroes"))
    find(root, "BackButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() Recruit.Close() end)
    Recruit.ShowSummary()
    Platform.Debug.Log("Recruit panel built")
end

function Recruit.BuildHeroes(row)
    local template = row:Find("HeroTemplate").gameObject
    local atlases = VantorLib.SpriteAtlasManager.Instance
    local n = #Recruit.heroes
    for i, hero in ipairs(Recruit.heroes) do
        local go = Platform.EngineObject.Instantiate(template, row)
        go.name = hero.id
        go:SetActive(true)
        go.transform.anchoredPosition = System.Numerics.Vector2((i - (n + 1) / 2) * Recruit.cellGap, 0)
        go.transform:Find("Portrait"):GetComponent(Platform.UI.Image).sprite = atlases:GetSprite(hero.id)
        go.transform:Find("Name"):GetComponent(Platform.UI.Text).text = Lang.Get("hero_" .. hero.id)
        local button = go:GetComponent(VantorLib.UI.ButtonEx)
        button.onClick:AddListener(function() Recruit.ShowDetail(hero) end)
        button.onHold:AddListener(function() Recruit.MarkFavourite(hero, go) end)
    end
end

function Recruit.ShowDetail(hero)
    Recruit.detail.text = Lang.Get("recruit_detail", Lang.Get("hero_" .. hero.id), tostring(hero.level), hero.note)
end

function Recruit.MarkFavourite(hero, go)
    Recruit.favourites[hero.id] = true
    go.transform:Find("Favourite").gameObject:SetActive(true)
    Recruit.detail.text = Lang.Get("recruit_favourite", Lang.Get("hero_" .. hero.id))
end

-- The number of recruits chosen: the slider's value as the input shows it.
function Recruit.Count()
    return math.floor(Recruit.group.slider.value + 0.5)
end

function Recruit.ShowSummary()
    local on = Recruit.toggle.isOn and Lang.Get("recruit_on") or Lang.Get("recruit_off")
    Recruit.summary.text = Lang.Get("recruit_summary", tostring(Recruit.Count()), on)
end

require('Panel').Add("Recruit", "lobby_recruit", "RecruitPanel", Recruit)

return Recruit
