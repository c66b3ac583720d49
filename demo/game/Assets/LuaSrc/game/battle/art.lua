-- Plain sprites for the battle, made once: a white square (tinted by each renderer's colour), the sky's vertical
-- gradient, and the bullet path's art, which is ten units long along +X as the path tracker expects.

local Engine = Engine

local M = {}

local cache = nil

local function square(pivotX, pivotY)
    local tex = Engine.Texture(4, 4)
    tex:Fill(Engine.Color32(255, 255, 255, 255))
    tex:Apply()
    return Engine.Sprite.Create(tex, Engine.Rect(0, 0, 4, 4), Engine.Vector2(pivotX, pivotY), 4)
end

local function gradient(bottom, top)
    local size = 32
    local tex = Engine.Texture(size, size)
    for y = 0, size - 1 do
        local t = y / (size - 1)
        local c = Engine.Color32(
            math.floor(bottom[1] + (top[1] - bottom[1]) * t),
            math.floor(bottom[2] + (top[2] - bottom[2]) * t),
            math.floor(bottom[3] + (top[3] - bottom[3]) * t), 255)
        for x = 0, size - 1 do
            tex:SetPixel(x, y, c)
        end
    end
    tex:Apply()
    return Engine.Sprite.Create(tex, Engine.Rect(0, 0, size, size), Engine.Vector2(0.5, 0.5), size)
end

function M.get()
    if not cache then
        cache = {
            square = square(0.5, 0.5),
            unit = square(0.5, 0),
            path = square(0, 0.5),
            sky = gradient({ 240, 178, 122 }, { 52, 73, 130 }),
        }
    end
    return cache
end

return M
