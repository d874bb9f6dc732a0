-- The Lab panel: one row per experiment (a name, a button and a status line) and a "Back" button; the lobby's
-- "Lab" entry opens it. A row module returns { name = "...", button = "...", Run = function(status, button) ... end };
-- status(text) sets its status line, button(text) its button's label. Add a row by adding its module's name to Lab.rowModules.
local Lobby = require 'Lobby'

local Lab = {}

Lab.rowModules = {
    'KeyLogin',
    'BeansLab',
    'InspectLab',
    'DownloadLab',
    'NewsLab',
    'ServerOffLab',
    'WsLine',
    'AccountLab',
    'ServicesLab',
}

-- Rows take 125 units each while they fit above the gallery and the Back button, less as more rows come.
local rowSpace = 750
local rowHeight = math.min(125, math.floor(rowSpace / #Lab.rowModules))

local find, text = require('Find').For("the Lab panel")

local function load(path, done)
    VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
        if ab == nil then
            Platform.Debug.LogError("Lab template missing: " .. path)
            return
        end
        done(ab)
    end)
end

-- Opens the panel over the screen; onBack runs once "Back" has closed it.
function Lab.Open(onBack)
    if Lab.root ~= nil then return end
    load("Assets/Res/templates/LabPanel.template", function(panel)
        load("Assets/Res/templates/LabRow.template", function(rowTemplate)
            Lab.Build(panel:Instantiate(), rowTemplate, onBack)
        end)
    end)
end

function Lab.Build(root, rowTemplate, onBack)
    Lab.root = root
    Lab.rows = {}
    local rows = find(root, "Rows")
    for i, name in ipairs(Lab.rowModules) do
        local ok, err = pcall(function() Lab.AddRow(rows, rowTemplate:Instantiate(), require(name), i) end)
        if not ok then Platform.Debug.LogError("Lab row " .. name .. " failed: " .. tostring(err)) end
    end
    find(root, "BackButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function()
        Lab.Close()
        if onBack ~= nil then onBack() end
    end)
    Platform.Debug.Log("Lab panel shown")
end

function Lab.AddRow(rows, go, module, index)
    go.name = "Row" .. index
    go.transform:SetParent(rows, false)
    local rect = go:GetComponent(Platform.RectTransform)
    rect.anchoredPosition = System.Numerics.Vector2(0, -rowHeight * (index - 0.5))
    rect.sizeDelta = System.Numerics.Vector2(rect.sizeDelta.X, math.min(110, rowHeight - 12))
    text(go, "Name").text = module.name
    text(go, "Button/Label").text = module.button or "Run"
    local status = text(go, "Status")
    local label = text(go, "Button/Label")
    local function setStatus(line) status.text = line end
    local function setButton(line) label.text = line end
    find(go, "Button"):GetComponent(Platform.UI.Button).onClick:AddListener(function()
        local ok, err = pcall(module.Run, setStatus, setButton)
        if not ok then
            setStatus("failed: " .. tostring(err))
            Platform.Debug.LogError("Lab " .. module.name .. ": " .. tostring(err))
        end
    end)
    Lab.rows[module.name] = { go = go, status = status }
end

function Lab.Close()
    if Lab.root == nil then return end
    Platform.EngineObject.Destroy(Lab.root)
    Lab.root = nil
    Lab.rows = nil
end

-- The lobby hides while the panel is open and shows again on "Back".
Lobby.AddEntry({ name = "Lab", label = "lobby_lab", open = function()
    if Lobby.root ~= nil then Lobby.root:SetActive(false) end
    Lab.Open(function() if Lobby.root ~= nil and Lobby.root.IsAlive then Lobby.root:SetActive(true) end end)
end })

return Lab
