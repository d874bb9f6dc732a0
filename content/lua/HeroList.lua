-- The hero list: a thousand heroes made here, shown by a list view that keeps only the rows near its
-- mask alive. Rows come from the "HeroCell" template and are filled from the hero table by index.
local Lang = require 'Lang'
local Lobby = require 'Lobby'

local HeroList = {}

HeroList.count = 1000
HeroList.classes = { "knight", "mage", "archer", "rogue" }
HeroList.stripes = { Platform.Color(0.22, 0.28, 0.42, 1), Platform.Color(0.14, 0.17, 0.27, 1) }

local firstNames = { "Aldo", "Bryn", "Cora", "Dain", "Edda", "Finn", "Gwen", "Hale", "Iris", "Joss", "Kara", "Lorn" }
local lastNames = { "Ashford", "Blackwood", "Crane", "Dunmore", "Everly", "Frost", "Greyhill" }

-- Heroes by index from 0: the same list at every start.
function HeroList.MakeHeroes(n)
    local heroes = {}
    for i = 0, n - 1 do
        heroes[i] = {
            name = firstNames[i % #firstNames + 1] .. " " .. lastNames[(i * 5) % #lastNames + 1],
            class = HeroList.classes[i % #HeroList.classes + 1],
            level = 1 + (i * 37) % 60,
        }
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
    list.self = HeroList
    list.GetNewCell = HeroList.GetNewCell
    list.LuaCellApplyData = HeroList.ApplyData
    list.cellCount = HeroList.count
    list:Reset()

    local buttons = {
        Top = function() list:Goto(0) end,
        Middle = function() list:Goto(500) end,
        End = function() list:Goto(HeroList.count - 1) end,
        Close = function() root:SetActive(false) end,
    }
    for name, press in pairs(buttons) do
        find(root, name):GetComponent(Platform.UI.Button).onClick:AddListener(press)
    end

    -- The status line follows the window every frame.
    VantorLib.UpdateBehaviour.Bind(root, HeroList).LuaUpdate = function() HeroList.ShowStatus() end
    Platform.Debug.Log("Hero list built")
end

function HeroList.GetNewCell(self, index)
    local go = Platform.EngineObject.Instantiate(self.cellTemplate, self.list.con)
    go:SetActive(true)
    return go.transform
end

function HeroList.ApplyData(self, cell, index)
    local hero = self.heroes[index]
    cell:GetComponent(Platform.UI.Image).color = self.stripes[index % 2 + 1]
    cell:Find("Name"):GetComponent(Platform.UI.Text).text = "#" .. index .. " " .. hero.name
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

Lobby.AddEntry({ name = "HeroList", label = "lobby_hero_list", open = function() HeroList.Open(Lobby.root) end })

return HeroList
