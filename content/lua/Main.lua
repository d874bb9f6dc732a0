-- Entry module of the sample game: the host requires it and calls Main once the root services exist.
require 'Wexul'
local Lang = require 'Lang'
local Title = require 'Title'

function Main()
    Platform.Debug.Log("Main: " .. getVmMem() .. " in use")
    Lang.Load(function() Title.Open() end)
end
