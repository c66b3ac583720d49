-- Effects: the engine's effect types and the battle's effect helpers, drawn in the world and seen through the
-- window's stage, a well whose middle the window leaves open. Two units stand on a tile floor and trade hit streaks
-- (one effect template, mirrored for the right side); the selected unit is outlined; damage numbers in gradient world
-- text rise and fade; and a scrolled list on the right shows effects clipped to it, its first row's arcane orb cut by
-- the list's top edge. The showcase is built at a fixed world layout and then placed and scaled onto the stage, every
-- frame, so it follows the window as it slides in, as the screen turns and at any size. The window has a canvas of
-- its own and hides the menu while it shows: through the stage's open middle only the world may be seen.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local ticker = require("game.core.ticker")
local B = require("game.core.ui_build")
local skin = require("game.core.skin")
local area = require("game.core.window_area")

local Engine = Engine
local P = Engine.Particles
local Tweens = Engine.Tweening.Tweens
local UI = Engine.UI

local EffectsWindow = class("EffectsWindow", Screen)

local HIT_STREAKS = "UI/Screens/effects_hit_streaks.json"
local CLIP_SHADER = "Sprites/ClipRect"

-- Draw order within the world: everything sits above the game's backdrop tiles.
local ORDER = { backdrop = 50, panel = 55, floor = 51, unit = 60, effect = 70, text = 80 }

-- The showcase's own layout, in world units before it is placed: the stage it fills is STAGE wide and high around
-- STAGE's centre.
EffectsWindow.STAGE = { x = 1.45, y = -0.2, width = 6.8, height = 5.3 }
EffectsWindow.LEFT_UNIT = { -0.9, -0.55 }
EffectsWindow.RIGHT_UNIT = { 1.9, -0.55 }
EffectsWindow.LIST = { x = 3.85, y = 0.6, width = 140, height = 280, scale = 0.01, row = 70, rows = 8 }

local function v3(x, y, z)
    return Engine.Vector3(x, y, z or 0)
end

-- A texture filled by pixel(x, y) -> r, g, b, a (0-255).
local function texture(w, h, pixel)
    local tex = Engine.Texture(w, h)
    for y = 0, h - 1 do
        for x = 0, w - 1 do
            tex:SetPixel(x, y, Engine.Color32(pixel(x, y)))
        end
    end
    tex:Apply()
    return tex
end

local function sprite(tex, pixelsPerUnit)
    return Engine.Sprite.Create(tex, Engine.Rect(0, 0, tex.Width, tex.Height), B.v2(0.5, 0.5), pixelsPerUnit)
end

local function spriteObject(name, parent, spr, x, y, colour, order)
    local obj = Engine.SceneObject(name)
    obj.Transform:SetParent(parent, false)
    obj.Transform.Position = v3(x, y)
    local r = obj:AddComponent(Engine.SpriteRenderer)
    r.Sprite = spr
    r.Color = colour
    r.SortingOrder = order
    return obj, r
end

-- A unit: an opaque body inside a transparent margin, so an outline has room around it.
local function unitSprite()
    return sprite(texture(64, 64, function(x, y)
        local inside = x >= 16 and x < 48 and y >= 6 and y < 58
        local head = (x - 32) ^ 2 + (y - 46) ^ 2 < 100
        if inside or head then
            return 255, 255, 255, 255
        end
        return 255, 255, 255, 0
    end), 64)
end

-- A streak: clear at its tail (u = 0), bright at its head.
local function streakTexture()
    return texture(32, 8, function(x, y)
        local across = 1 - math.abs(y - 3.5) / 4
        return 255, 255, 255, math.floor(255 * (x / 31) ^ 1.5 * across)
    end)
end

local function dotTexture()
    return texture(16, 16, function(x, y)
        local d = math.sqrt((x - 7.5) ^ 2 + (y - 7.5) ^ 2) / 8
        return 255, 255, 255, math.floor(255 * math.max(0, 1 - d * d))
    end)
end

local function tileSprite(r, g, b)
    return sprite(texture(32, 32, function(x, y)
        local edge = x < 2 or y < 2 or x > 29 or y > 29
        local k = edge and 0.7 or 1
        return math.floor(r * k), math.floor(g * k), math.floor(b * k), 255
    end), 64)
end

-- Landscape and upright window sizes, in the canvas's units; the screen is the window's alone.
local SIZE = { wide = { 900, 580 }, tall = { 580, 800 }, alone = true }

local function menuCanvas()
    local menu = Engine.SceneManager.Find("Main Menu")
    return menu and menu:GetComponent(UI.Canvas)
end

function EffectsWindow:_awake()
    -- A root canvas among the game's own objects, which a restart of the scripts clears with the rest.
    local game = Engine.SceneManager.Find("Game")
    self.transform:SetParent(game and game.Transform or nil, false)
    local canvas = menuCanvas()
    if canvas then
        canvas.Enabled = false
    end
    area.follow(self, self.panel, SIZE)
end

function EffectsWindow:_start()
    self.caption.Value = "The selected unit is outlined · streaks mirror by side · list effects clip to the list (scroll it)"
    self.root = Engine.SceneObject("Effects Showcase")
    local root = self.root.Transform
    self.dot = dotTexture()
    self:buildStage(root)
    self:buildHits(root)
    self:buildList(root)
    self:fit()
    self.numbers = {}
    self.untilNext = 0
    self.tick = function(delta)
        self:update(delta)
    end
    ticker.add(self.tick)
end

function EffectsWindow:buildStage(root)
    local white = sprite(texture(4, 4, function() return 255, 255, 255, 255 end), 4)
    local stage = EffectsWindow.STAGE
    -- The well's floor: the window's well draws only its rim around it.
    local backdrop = spriteObject("Backdrop", root, white, stage.x, stage.y, skin.colours.well, ORDER.backdrop)
    backdrop.Transform.LocalScale = v3(stage.width, stage.height, 1)
    self.backdrop = backdrop.Transform
    local list = EffectsWindow.LIST
    local panel = spriteObject("List Panel", root, white, list.x, list.y, skin.colours.panel, ORDER.panel)
    panel.Transform.LocalScale = v3(list.width * list.scale, list.height * list.scale, 1)

    -- The floor: a checkered tile map with a row of runes turned and shrunk by their tile matrices.
    local floor = Engine.SceneObject("Floor")
    floor.Transform:SetParent(root, false)
    floor.Transform.Position = v3(-1.5, -2.6)
    local map = floor:AddComponent(Engine.Tilemaps.Tilemap)
    map.CellSize = v3(0.5, 0.5, 0)
    map.SortingOrder = ORDER.floor
    map:SetBounds(Engine.Vector3Int(0, 0, 0), 12, 3)
    local light, dark, rune = tileSprite(96, 110, 128), tileSprite(70, 82, 99), tileSprite(212, 172, 84)
    for y = 0, 2 do
        for x = 0, 11 do
            local cell = Engine.Vector3Int(x, y, 0)
            if y == 2 and x % 3 == 1 then
                map:SetTile(cell, rune)
                map:SetTileTRS(cell, 0, 0, 0, 0, 0, 45, 0.6, 0.6, 1)
            else
                map:SetTile(cell, (x + y) % 2 == 0 and light or dark)
            end
        end
    end

    local body = unitSprite()
    local l, r = EffectsWindow.LEFT_UNIT, EffectsWindow.RIGHT_UNIT
    local left = spriteObject("Left Unit", root, body, l[1], l[2], Engine.Color(0.36, 0.68, 0.89, 1), ORDER.unit)
    spriteObject("Right Unit", root, body, r[1], r[2], Engine.Color(0.91, 0.45, 0.32, 1), ORDER.unit)
    -- The selected unit: outlined while the outline component is enabled.
    local outline = left:AddComponent(Orvik.SpriteOutline)
    outline.Enabled = false
    outline.outlineSize = 3
    outline.Enabled = true
    self.outline = outline
end

-- One hit effect authored for the left side; the right side's copy is mirrored and negates its streak lengths.
function EffectsWindow:buildHits(root)
    local streak = streakTexture()
    local function hit(x, isLeft)
        local fx = Orvik.SyncAddressable.Instantiate(HIT_STREAKS, root)
        fx.Transform.Position = v3(x, 0.15)
        if not isLeft then
            fx.Transform.LocalScale = v3(-1, 1, 1)
        end
        for _, name in ipairs({ "Sparks", "Slash" }) do
            fx.Transform:Find(name).SceneObject:GetComponent(P.ParticleSystemRenderer).Texture = streak
        end
        fx:GetComponent(Orvik.StretchBillboardFix):SetLengthScale(isLeft)
        return fx
    end
    hit(EffectsWindow.LEFT_UNIT[1] + 0.5, true)
    hit(EffectsWindow.RIGHT_UNIT[1] - 0.5, false)
end

local ROWS = {
    { name = "Arcane", colour = { 0.78, 0.56, 1 }, edge = true },
    { name = "Embers", colour = { 1, 0.55, 0.2 } },
    { name = "Frost", colour = { 0.55, 0.85, 1 } },
    { name = "Poison", colour = { 0.5, 1, 0.35 } },
    { name = "Holy", colour = { 1, 0.95, 0.6 } },
    { name = "Shadow", colour = { 0.7, 0.45, 1 } },
    { name = "Blood", colour = { 0.95, 0.2, 0.25 } },
    { name = "Storm", colour = { 0.8, 0.9, 1 } },
}

-- A row's effect in the list's canvas units (local space: it scrolls with its row).
local function rowEffect(obj, row, dot)
    local ps = obj:AddComponent(P.ParticleSystem)
    local c = row.colour
    ps.StartColor = Engine.Color(c[1], c[2], c[3], 1)
    ps.SimulationSpace = P.ParticleSimulationSpace.Local
    if row.edge then
        -- A still orb on the list's top edge (the list starts scrolled by half a row), half of it outside: the half
        -- outside is clipped away.
        ps.Looping = false
        ps.Duration = 1
        ps.EmissionRate = 0
        ps.Bursts:Add(P.ParticleBurst(0, 1))
        ps.StartLifetime = P.MinMaxRange(1000, 1000)
        ps.StartSpeed = P.MinMaxRange(0, 0)
        ps.StartSize = P.MinMaxRange(0.5, 0.5)
        ps.Shape = P.ParticleShapeType.Circle
    else
        ps.EmissionRate = 18
        ps.StartLifetime = P.MinMaxRange(0.9, 1.3)
        ps.StartSpeed = P.MinMaxRange(25, 45)
        ps.StartSize = P.MinMaxRange(0.05, 0.11)
        ps.ShapeAngle = 20
        ps.ShapeRadius = 14
        ps.SizeOverLifetime = P.ParticleCurve.Linear(1, 0.2)
        ps.ColorOverLifetime = P.ParticleGradient.Linear(Engine.Color(1, 1, 1, 1), Engine.Color(1, 1, 1, 0))
    end
    ps:Play()
    local renderer = obj:AddComponent(P.ParticleSystemRenderer)
    renderer.Texture = dot
    renderer.SortingOrder = ORDER.effect
    -- The clip shader's material; the clipping component takes its own copy on the first frame.
    renderer.SharedMaterial = Engine.Material(CLIP_SHADER)
    return obj:AddComponent(Orvik.TailorParticle)
end

-- The list: a world-space canvas whose viewport masks its rows; it starts scrolled by half a row.
function EffectsWindow:buildList(root)
    local list = EffectsWindow.LIST
    local canvasObj, canvasRect = B.node("Effects List", nil, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 0, 0, list.width, list.height)
    canvasRect:SetParent(root, false)
    canvasObj:AddComponent(UI.Canvas).RenderMode = UI.RenderMode.WorldSpace
    canvasRect.Position = v3(list.x, list.y)
    canvasRect.LocalScale = v3(list.scale, list.scale, 1)
    local viewport, viewportRect = B.fill("Viewport", canvasRect)
    viewport:AddComponent(UI.RectMask)
    local _, content = B.node("Content", viewportRect, 0, 1, 1, 1, 0.5, 1, 0, list.row / 2, 0, list.row * list.rows)
    local scroll = canvasObj:AddComponent(UI.ScrollRect)
    scroll.Content = content
    scroll.Viewport = viewportRect
    scroll.Horizontal = false
    scroll.MovementType = UI.MovementType.Clamped
    self.tailors = {}
    for i, row in ipairs(ROWS) do
        local _, rowRect = B.box("Row " .. i, content, 0, (i - 1) * list.row, list.width, list.row)
        local fx = B.centred("Fx", rowRect, -38, 0, 10, 10)
        self.tailors[#self.tailors + 1] = rowEffect(fx, row, self.dot)
        local label = B.node("Label", rowRect, 0, 0, 1, 1, 0, 0.5, 66, 0, -70, 0)
        B.text(label, row.name, 17, skin.colours.text, UI.TextAnchor.MiddleLeft)
    end
    -- The viewport does not move when the content scrolls, but a list that moves re-clips its effects this way.
    self.scroll = scroll
    scroll.OnValueChanged:AddListener(function()
        for _, t in ipairs(self.tailors) do
            t:SetClip()
        end
    end)
end

-- A damage number over the right unit: gradient text that rises and fades, then goes.
function EffectsWindow:spawnNumber()
    local r = EffectsWindow.RIGHT_UNIT
    local obj = Engine.SceneObject("Damage")
    obj.Transform:SetParent(self.root.Transform, false)
    local x, y = r[1] + (math.random() - 0.5) * 0.5, r[2] + 0.55
    obj.Transform.LocalPosition = v3(x, y)
    local text = obj:AddComponent(Engine.TextMesh)
    text.Text = "<b>" .. math.random(80, 240) .. "</b>"
    text.FontSize = 0.42
    text.SortingOrder = ORDER.text
    local top, bottom = Engine.Color(1, 0.96, 0.45, 1), Engine.Color(1, 0.32, 0.18, 1)
    text.ColorGradient = Engine.VertexGradient(top, top, bottom, bottom)
    text.EnableVertexGradient = true
    -- The tween is found again by its target: a handle kept in Lua, reachable from the tween's own callbacks, would
    -- be a cycle between the two heaps that neither collector can break.
    Tweens.Float(0, 1, 0.9, function(v)
        obj.Transform.LocalPosition = v3(x, y + 0.8 * v)
        text.Color = Engine.Color(1, 1, 1, 1 - v * v)
    end):SetEase(Engine.Tweening.Ease.OutQuad):SetTarget(text):OnComplete(function()
        self.numbers[text] = nil
        Engine.SceneObject.Destroy(obj)
    end)
    self.numbers[text] = true
end

-- Places the showcase onto the stage: its layout scaled to fit the stage's world rectangle and centred in it, the
-- backdrop stretched to fill it. The list's effects clip again whenever the place changes.
function EffectsWindow:fit()
    local camera = Engine.Camera.Main
    if not camera then
        return
    end
    -- The stage's corners on the screen (an overlay canvas's world space is the screen's pixels), then in the world.
    local r = self.stage.Rect
    local lo = camera:ScreenToWorldPoint(self.stage:TransformPoint(v3(r.X, r.Y)) + v3(0, 0, 10))
    local hi = camera:ScreenToWorldPoint(self.stage:TransformPoint(v3(r.X + r.Width, r.Y + r.Height)) + v3(0, 0, 10))
    local w, h = hi.X - lo.X, hi.Y - lo.Y
    local stage = EffectsWindow.STAGE
    local k = math.min(w / stage.width, h / stage.height)
    -- Checked every frame: a place within a ten-thousandth of the last one is the same place.
    local last = self.placed
    if k <= 0 or last and math.abs(last[1] - lo.X) < 1e-4 and math.abs(last[2] - lo.Y) < 1e-4 and math.abs(last[3] - k) < 1e-4 then
        return
    end
    self.placed = { lo.X, lo.Y, k }
    local root = self.root.Transform
    root.LocalScale = v3(k, k, 1)
    root.Position = v3((lo.X + hi.X) / 2 - stage.x * k, (lo.Y + hi.Y) / 2 - stage.y * k)
    self.backdrop.LocalScale = v3(w / k, h / k, 1)
    for _, t in ipairs(self.tailors) do
        t:SetClip()
    end
end

function EffectsWindow:update(delta)
    self:fit()
    self.untilNext = self.untilNext - delta
    if self.untilNext <= 0 then
        self.untilNext = 0.6
        self:spawnNumber()
    end
end

function EffectsWindow:onClick_btnClose()
    self.closeSelf()
end

function EffectsWindow:_destroy()
    area.stop(self)
    ticker.remove(self.tick)
    for text in pairs(self.numbers) do
        Tweens.Kill(text, false)
    end
    self.numbers = {}
    if self.scroll then
        self.scroll.OnValueChanged:RemoveAllListeners()
    end
    if self.root then
        Engine.SceneObject.Destroy(self.root)
        self.root = nil
    end
    local canvas = menuCanvas()
    if canvas then
        canvas.Enabled = true
    end
    Screen._destroy(self)
end

return EffectsWindow
