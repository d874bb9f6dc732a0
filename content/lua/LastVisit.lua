-- The title screen's "Last visit" line. The record of the last visit lives in the key/value store
-- under "last_visit" as the hex text of a structure {visits Int, gold Int, name String},
-- marshalled with a declaration made here; each start shows it and stores it counted up.
local Lang = require 'Lang'

local LastVisit = {}

LastVisit.key = "last_visit"
LastVisit.store = "quellar.db"
LastVisit.startGold = 100

local variant = morvel.endpoint.variant
local Variant = variant.Variant

local function method()
    local create, T = variant.DeclarationCreator.create, variant.VariantType
    return variant.StructDeclarationCreator()
        :addFieldDefinition("visits", create(T.Int))
        :addFieldDefinition("gold", create(T.Int))
        :addFieldDefinition("name", create(T.String))
        :create():createMarshalMethod()
end

local function withStore(use)
    local db = VantorLib.SQLite3.LocalStorage(LastVisit.store)
    local ok, result = pcall(use, db)
    db:Close()
    if not ok then error(result, 0) end
    return result
end

-- The stored record, or nil when there is none or it cannot be read.
function LastVisit.Read()
    local hex = withStore(function(db) return db:getItem(LastVisit.key) end)
    if hex == "" then return nil end
    if #hex % 2 ~= 0 or hex:find("[^%x]") then
        Platform.Debug.LogWarning("last visit record is not hex text; starting again")
        return nil
    end
    local os = morvel.codec.OctetsStream()
    os:push_bytes((hex:gsub("%x%x", function(h) return string.char(tonumber(h, 16)) end)))
    local ok, record = pcall(function() return LastVisit.method:unmarshal(os) end)
    if not ok then
        Platform.Debug.LogWarning("last visit record unreadable: " .. tostring(record))
        return nil
    end
    return record
end

function LastVisit.Write(record)
    local os = morvel.codec.OctetsStream()
    LastVisit.method:marshal(os, record)
    local hex = morvel.util.Helper.toHexString(os:getBytes())
    withStore(function(db) db:setItem(LastVisit.key, hex) end)
end

-- Shows and logs the last visit, then stores this one: one visit more, the gold and name kept.
function LastVisit.Open(line)
    LastVisit.method = LastVisit.method or method()
    local last = LastVisit.Read()
    local shown = last and last:ToString() or Lang.Get("last_visit_none")
    line.text = Lang.Get("last_visit", shown)
    Platform.Debug.Log("Last visit: " .. (last and last:ToString() or "none"))

    local record = Variant.createStruct()
    record:setValue("visits", Variant.create((last and last:getInt32("visits") or 0) + 1))
    record:setValue("gold", Variant.create(last and last:getInt32("gold") or LastVisit.startGold))
    local name = last and last:getString("name") or ""
    record:setValue("name", Variant.create(name ~= "" and name or "guest"))
    LastVisit.record = record
    LastVisit.Write(record)
end

-- Takes the name and gold the server panel knows (either may be nil) into this visit's record.
function LastVisit.Update(name, gold)
    local record = LastVisit.record
    if record == nil then return end
    if name ~= nil and name ~= "" then record:setValue("name", Variant.create(name)) end
    if gold ~= nil then record:setValue("gold", Variant.create(math.tointeger(gold) or 0)) end
    LastVisit.Write(record)
end

return LastVisit
