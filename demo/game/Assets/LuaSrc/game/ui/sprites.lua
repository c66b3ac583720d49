-- Small pictures the sample screens draw themselves: inline chat icons and a round avatar. Made once, on first use.

local M = {}

local cache = {}

local function make(size, pixel)
    local tex = Engine.Texture(size, size)
    for y = 0, size - 1 do
        for x = 0, size - 1 do
            tex:SetPixel(x, y, pixel(x, y, size))
        end
    end
    tex:Apply()
    return Engine.Sprite.Create(tex)
end

local CLEAR = Engine.Color32(0, 0, 0, 0)

local makers = {
    coin = function()
        local rim, face = Engine.Color32(176, 122, 20, 255), Engine.Color32(244, 208, 63, 255)
        return make(32, function(x, y, s)
            local dx, dy = x - s / 2 + 0.5, y - s / 2 + 0.5
            local d = math.sqrt(dx * dx + dy * dy)
            return d > s / 2 and CLEAR or (d > s / 2 - 4 and rim or face)
        end)
    end,
    gem = function()
        local light, dark = Engine.Color32(133, 193, 233, 255), Engine.Color32(41, 128, 185, 255)
        return make(32, function(x, y, s)
            local dx, dy = math.abs(x - s / 2 + 0.5), math.abs(y - s / 2 + 0.5)
            if dx + dy > s / 2 then
                return CLEAR
            end
            return x < y and light or dark
        end)
    end,
    -- A face on a round plate: transparent outside the circle, which the circle mask's touch area matches.
    avatar = function()
        local plate, skin, eye = Engine.Color32(93, 173, 226, 255), Engine.Color32(245, 203, 167, 255), Engine.Color32(23, 32, 42, 255)
        return make(96, function(x, y, s)
            local cx, cy = x - s / 2 + 0.5, y - s / 2 + 0.5
            if cx * cx + cy * cy > (s / 2) ^ 2 then
                return CLEAR
            end
            local fx, fy = cx, cy - 4
            if fx * fx + fy * fy < 30 * 30 then
                local ex = math.abs(cx) - 11
                local ey = cy - 10
                if ex * ex + ey * ey < 16 then
                    return eye
                end
                if cy < -8 and cy > -13 and math.abs(cx) < 12 then
                    return eye
                end
                return skin
            end
            return plate
        end)
    end,
}

-- The sprite of that name, or nil for a name the game has no picture for.
function M.get(name)
    local sprite = cache[name]
    if sprite == nil and makers[name] then
        sprite = makers[name]()
        cache[name] = sprite
    end
    return sprite
end

return M
