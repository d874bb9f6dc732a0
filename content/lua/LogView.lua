-- The in-game log: the last line under the screen, the recent lines in a panel the log button opens.
local Lang = require 'Lang'

local LogView = {}
LogView.__index = LogView

local shownLines = 18

function LogView.New(root, button, lineText, panel)
    local self = setmetatable({ lineText = lineText, panel = panel, open = false }, LogView)
    self.lines = panel.transform:Find("Lines"):GetComponent(Platform.UI.Text)
    button:GetComponent(Platform.UI.Button).onClick:AddListener(function() self:Toggle() end)
    local logger = VantorLib.DebugLogger.Instance
    if logger ~= nil and not logger:IsNull() then
        self.logger = logger
        logger.onNewLog:AddListener(function() self:Refresh() end)
    end
    self:Refresh()
    return self
end

function LogView:Toggle()
    self.open = not self.open
    self.panel:SetActive(self.open)
    self:Refresh()
end

function LogView:Refresh()
    local logger = self.logger
    if logger == nil then
        self.lineText.text = ""
        return
    end
    local list = logger.logList
    local n = list.Count
    if n == 0 then
        self.lineText.text = Lang.Get("log_lines", "0")
        return
    end
    self.lineText.text = Lang.Get("log_lines", tostring(n)) .. "  " .. list[n - 1].shortmsg
    if self.open then
        local out = {}
        for i = math.max(0, n - shownLines), n - 1 do
            local e = list[i]
            out[#out + 1] = e.time .. " " .. e.shortmsg
        end
        self.lines.text = table.concat(out, "\n")
    end
end

return LogView
