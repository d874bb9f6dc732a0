-- The title screen's QR code of the server address, drawn module by module into a texture and
-- shown at its native size, so every module stays a sharp square.
local QrBadge = {}

QrBadge.modulePixels = 6
QrBadge.border = 4

function QrBadge.Show(image, address)
    local text = "QUELLAR:" .. address
    local qr = morvel.codec.QrCode.encode(text, morvel.codec.QrCode.ECL_M)
    if qr == nil then
        Platform.Debug.LogWarning("QR: too long for a code: " .. text)
        return nil
    end
    local modules = qr:getModules()
    local size = qr.size
    local px = QrBadge.modulePixels
    local side = (size + 2 * QrBadge.border) * px
    local texture = Platform.Texture2D(side, side)
    texture:Fill(Platform.Color.white)
    local black = Platform.Color.black
    for row = 0, size - 1 do
        -- Texture rows count from the bottom.
        local top = side - 1 - (row + QrBadge.border) * px
        for column = 0, size - 1 do
            if modules[row * size + column] then
                local left = (column + QrBadge.border) * px
                for dy = 0, px - 1 do
                    for dx = 0, px - 1 do
                        texture:SetPixel(left + dx, top - dy, black)
                    end
                end
            end
        end
    end
    texture:Apply()
    image.sprite = Platform.Sprite.Create(texture, Platform.Rect(0, 0, side, side), System.Numerics.Vector2(0.5, 0.5))
    image.color = Platform.Color.white
    image.transform.sizeDelta = System.Numerics.Vector2(side, side)
    Platform.Debug.Log("QR: " .. text)
    return qr
end

return QrBadge
