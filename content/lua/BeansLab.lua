-- The "Beans" row: a GroupName of the global name service, marshalled, shown as its bytes.
local BeansLab = { name = "Beans", button = "Marshal" }

function BeansLab.Run(status)
    local os = morvel.codec.OctetsStream()
    morvel.providerglobalid.GroupName("a", "bc"):marshal(os)
    local bytes = os:getBytes()
    local hex = {}
    for i = 1, #bytes do hex[i] = string.format("%02X", bytes:byte(i)) end
    status(table.concat(hex, " "))
end

return BeansLab
