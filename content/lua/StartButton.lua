-- The start button's script table: bound to its object, counts clicks, plays the click sound and then runs `pressed`.
local Lang = require 'Lang'

local StartButton = {}
StartButton.__index = StartButton

function StartButton.New(go, clicksText, pressed)
    local self = setmetatable({ clicks = 0, clicksText = clicksText, pressed = pressed }, StartButton)
    VantorLib.LuaBehaviourProxy.Bind(go, self)
    return self
end

-- The driver hands the table its object at every bind.
function StartButton:OnBind(go)
    if self.button then return end
    self.button = go:GetComponent(Platform.UI.Button)
    self.sound = go:GetComponent(Platform.AudioSource)
    self.button.onClick:AddListener(function() self:OnClick() end)
    self:Show()
end

function StartButton:OnClick()
    self.clicks = self.clicks + 1
    local snd = VantorLib.SoundManager.Instance
    if snd ~= nil and self.sound ~= nil then snd:PlaySE(self.sound) end
    self:Show()
    Platform.Debug.Log("start pressed " .. self.clicks)
    if self.pressed then self.pressed() end
end

function StartButton:Show()
    self.clicksText.text = Lang.Get("clicks", tostring(self.clicks))
end

return StartButton
