-- The hero list: a thousand heroes made here, shown by a list view that keeps only the rows near its
-- mask alive. Rows come from the "HeroCell" template and are filled from the hero table by index.
-- The list drags with inertia; pulled past its end it shows a loading sign and a hundred more heroes
-- arrive a moment later. Holding a hero for a second marks it a favourite and moves it to the top
-- under the header,
-- "Dismiss" removes the hero held last, and a "Legendary" header sits after the first hero. Above the
-- list a team carousel snaps to a member and names it.
local Lang = require 'Lang'
local Lobby = require 'Lobby'

local HeroList = {}

HeroList.count = 1000
HeroList.classes = { "knight", "mage", "archer", "rogue" }
HeroList.stripes = { Platform.Color(0.22, 0.28, 0.42, 1), Platform.Color(0.14, 0.17, 0.27, 1) }

local firstNames = { "Aldo", "Bryn", "Cora", "Dain", "Edda", "Finn", "Gwen", "Hale", "Iris", "Joss", "Kara", "Lorn" }
local lastNames = { "Ashford", "Blackwood", "Crane", "Dunmore", "Everly", "Frost", "Greyhill" }

HeroList.loadSize = 100
HeroList.loadDelay = 0.8
HeroList.teamSize = 8
HeroList.favouriteColour = Platform.Color(1, 0.8, 0.3, 1)
HeroList.plainColour = Platform.Color(1, 0.95, 0.85, 1)

-- The hero of id i: the same heroes at every start.
local function makeHero(i)
    return {
        id = i,
        name = firstNames[i % #firstNames + 1] .. " " .. lastNames[(i * 5) % #lastNames + 1],
        class = HeroList.classes[i % #HeroList.classes + 1],
        level = 1 + (i * 37) % 60,
    }
end

-- Heroes by index from 0.
function HeroList.MakeHeroes(n)
    local heroes = {}
    for i = 0, n - 1 do
        heroes[i] = makeHero(i)
    end
    return heroes
end

local find, text = require('Find').For("the hero list")

local function load(path, done)
    VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
        if ab == nil then
            Platform.Debug.LogError("hero list template missing: " .. path)
            return
        end
        done(ab)
    end)
end

function HeroList.Open(lobbyRoot)
    if HeroList.root ~= nil and HeroList.root.IsAlive then
        HeroList.root:SetActive(true)
        return
    end
    if HeroList.loading then return end
    HeroList.loading = true
    load("Assets/Res/templates/HeroCell.template", function(cellBundle)
        load("Assets/Res/templates/HeroList.template", function(listBundle)
            HeroList.loading = false
            local root = listBundle:Instantiate()
            root.transform:SetParent(lobbyRoot.transform, false)
            HeroList.Build(root, cellBundle:Rquire(root))
        end)
    end)
end

function HeroList.Build(root, cellTemplate)
    HeroList.root = root
    HeroList.cellTemplate = cellTemplate
    HeroList.heroes = HeroList.MakeHeroes(HeroList.count)
    HeroList.status = text(root, "Status")
    HeroList.atlases = VantorLib.SpriteAtlasManager.Instance
    text(root, "Caption").text = Lang.Get("lobby_hero_list")
    text(root, "Close/Label").text = Lang.Get("lobby_close")

    local list = find(root, "Viewport/List"):GetComponent(VantorLib.UI.TableView)
    HeroList.list = list
    HeroList.cellHero = {}
    list.self = HeroList
    list.GetNewCell = HeroList.GetNewCell
    list.LuaCellApplyData = HeroList.ApplyData
    list.RequireNewData = HeroList.RequireNewData
    list.cellCount = HeroList.count
    list:Reset()
    HeroList.AddHeader(list)
    HeroList.BuildTeam(root)
    text(root, "Dismiss/Label").text = Lang.Get("hero_dismiss")

    local buttons = {
        Top = function() list:Goto(0) end,
        Middle = function() list:Goto(list:GetDisplayIndex(500)) end,
        End = function() list:Goto(list.displayCellCount - 1) end,
        Dismiss = function() HeroList.Dismiss() end,
        Close = function() root:SetActive(false) end,
    }
    for name, press in pairs(buttons) do
        find(root, name):GetComponent(Platform.UI.Button).onClick:AddListener(press)
    end

    -- The status line follows the window every frame; heroes asked for arrive here too.
    VantorLib.UpdateBehaviour.Bind(root, HeroList).LuaUpdate = function()
        HeroList.ShowStatus()
        HeroList.DeliverHeroes()
    end
    Platform.Debug.Log("Hero list built")
end

-- A row is also a button: held for a second it marks its hero a favourite.
function HeroList.GetNewCell(self, index)
    local go = Platform.EngineObject.Instantiate(self.cellTemplate, self.list.con)
    go:SetActive(true)
    local button = go:AddComponent(VantorLib.UI.ButtonEx)
    button.onHold:AddListener(function() HeroList.Favour(go) end)
    return go.transform
end

function HeroList.ApplyData(self, cell, index)
    local hero = self.heroes[index]
    self.cellHero[cell.gameObject:GetInstanceID()] = hero
    -- Striped by slot, so the header keeps the stripes alternating.
    cell:GetComponent(Platform.UI.Image).color = self.stripes[self.list:GetDisplayIndex(index) % 2 + 1]
    local name = cell:Find("Name"):GetComponent(Platform.UI.Text)
    name.text = "#" .. hero.id .. " " .. hero.name
    name.color = hero.favourite and self.favouriteColour or self.plainColour
    cell:Find("Class"):GetComponent(Platform.UI.Text).text = Lang.Get("hero_" .. hero.class)
    cell:Find("Level"):GetComponent(Platform.UI.Text).text = Lang.Get("hero_level", tostring(hero.level))
    cell:Find("Portrait"):GetComponent(Platform.UI.Image).sprite = self.atlases:GetSprite(hero.class)
end

-- Rows alive: the window's, parked ones aside (none between refreshes).
function HeroList.ShowStatus()
    local list = HeroList.list
    if list == nil or not list.IsAlive then return end
    HeroList.status.text = Lang.Get("hero_list_status", tostring(list.topIndex), tostring(list.botIndex), tostring(list.cellDict.Count))
end

-- The header row after the first hero, a special cell that the scripts' data does not count.
function HeroList.AddHeader(list)
    local go = Platform.GameObject("Legendary", Platform.RectTransform)
    go:AddComponent(Platform.UI.Image).color = Platform.Color(0.45, 0.32, 0.1, 1)
    local header = go.transform
    header.sizeDelta = System.Numerics.Vector2(560, 98)
    header:SetParent(list.specialCellPool, false)
    local label = Platform.GameObject("Label", Platform.RectTransform)
    local rect = label.transform
    rect:SetParent(header, false)
    rect.anchorMin = System.Numerics.Vector2(0, 0)
    rect.anchorMax = System.Numerics.Vector2(1, 1)
    rect.sizeDelta = System.Numerics.Vector2(0, 0)
    local t = label:AddComponent(Platform.UI.Text)
    t.text = Lang.Get("hero_legendary")
    t.fontSize = 28
    t.alignment = Platform.TextAnchor.MiddleCenter
    t.color = Platform.Color(1, 0.86, 0.45, 1)
    t.raycastTarget = false
    list:AddSpecialCellAt(0.5, header, true, true)
    list:SetDragBotEnabled(true)
end

local function indexOf(hero)
    for i = 0, HeroList.count - 1 do
        if HeroList.heroes[i] == hero then return i end
    end
end

-- Held: the hero becomes a favourite and moves to the top, right under the "Legendary" header, with
-- the rows between sliding down. A move never crosses the header: its slot stays where its index says.
function HeroList.Favour(go)
    local hero = HeroList.cellHero[go:GetInstanceID()]
    local index = hero and indexOf(hero)
    if index == nil then return end
    hero.favourite = true
    HeroList.picked = hero
    go.transform:Find("Name"):GetComponent(Platform.UI.Text).color = HeroList.favouriteColour
    if index <= 1 then return end
    local heroes = HeroList.heroes
    for i = index, 2, -1 do heroes[i] = heroes[i - 1] end
    heroes[1] = hero
    local list = HeroList.list
    list:MoveCell(list:GetDisplayIndex(index), list:GetDisplayIndex(1))
end

-- The hero held last leaves the list; the rows after it close up.
function HeroList.Dismiss()
    local hero = HeroList.picked
    local index = hero and indexOf(hero)
    if index == nil then return end
    local list = HeroList.list
    local slot = list:GetDisplayIndex(index)
    local heroes = HeroList.heroes
    for i = index, HeroList.count - 2 do heroes[i] = heroes[i + 1] end
    heroes[HeroList.count - 1] = nil
    HeroList.count = HeroList.count - 1
    HeroList.picked = nil
    list.cellCount = HeroList.count
    list:RemoveCells(slot, 1)
end

-- Pulled past its end: more heroes are on their way.
function HeroList.RequireNewData(self)
    self.arriveAt = Platform.Time.time + self.loadDelay
end

function HeroList.DeliverHeroes()
    local at = HeroList.arriveAt
    if at == nil or Platform.Time.time < at then return end
    HeroList.arriveAt = nil
    local list = HeroList.list
    -- The sign goes before the new rows come, so it leaves from its own slot.
    list:SetDragBotEnabled(false)
    local from = HeroList.count
    for i = from, from + HeroList.loadSize - 1 do
        HeroList.heroes[i] = makeHero(i)
    end
    HeroList.count = from + HeroList.loadSize
    list.cellCount = HeroList.count
    list:SetDragBotEnabled(true)
    Platform.Debug.Log("Heroes arrived: " .. HeroList.count)
end

-- The team carousel: members side by side, one snapped to the centre and named above the list.
local Team = {}
HeroList.team = Team

function HeroList.BuildTeam(root)
    Team.members = {}
    for i = 0, HeroList.teamSize - 1 do Team.members[i] = HeroList.heroes[i * 3] end
    Team.label = text(root, "TeamName")
    local list = find(root, "Team/List"):GetComponent(VantorLib.UI.TableView)
    Team.list = list
    list.self = Team
    list.GetNewCell = Team.GetNewCell
    list.LuaCellApplyData = Team.ApplyData
    list.LuaIndexChanged = Team.Chosen
    list.cellCount = HeroList.teamSize
    list:Reset()
    Team.Chosen(Team, 0)
end

function Team.GetNewCell(self, index)
    local go = Platform.GameObject("Member", Platform.RectTransform)
    go.transform:SetParent(self.list.con, false)
    go.transform.sizeDelta = System.Numerics.Vector2(120, 54)
    go:AddComponent(Platform.UI.Image)
    local portrait = Platform.GameObject("Portrait", Platform.RectTransform)
    portrait.transform:SetParent(go.transform, false)
    portrait.transform.sizeDelta = System.Numerics.Vector2(48, 48)
    portrait:AddComponent(Platform.UI.Image).raycastTarget = false
    return go.transform
end

function Team.ApplyData(self, cell, index)
    local hero = self.members[index]
    cell:GetComponent(Platform.UI.Image).color = HeroList.stripes[index % 2 + 1]
    cell:Find("Portrait"):GetComponent(Platform.UI.Image).sprite = HeroList.atlases:GetSprite(hero.class)
end

-- The member under the carousel's centre changed.
function Team.Chosen(self, index)
    local hero = self.members[index]
    if hero == nil then return end
    self.chosenName = hero.name
    self.label.text = Lang.Get("hero_team_pick", hero.name)
end

Lobby.AddEntry({ name = "HeroList", label = "lobby_hero_list", open = function() HeroList.Open(Lobby.root) end })

return HeroList
