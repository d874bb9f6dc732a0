-- Entry module of the sample game: the host runs it once the packs are mounted.
local Main = {}

function Main.Start()
    print("Quellar sample content: Main started")
end

return Main
