-- The battle: a world template with a parallax background, two formations placed by the formation component and
-- dropped to the floor, attacks whose bullets are tracked to their targets, hit flashes and rising damage numbers, a
-- follow camera, and the UI camera stacked on the battle's base camera while it runs. The stage (game.battle.stages)
-- sets the enemy formation. When one side has no unit left the battle is over: a moment later the listener's onEnd
-- hears the outcome.

local Engine = Engine
local Orvik = Orvik
local class = require("game.core.class")
local art = require("game.battle.art")
local skin = require("game.core.skin")
local stages = require("game.battle.stages")

local WORLD = "UI/Screens/battle_world.json"
local UI_LAYER = 5
local BULLET_SPEED = 14
local ATTACK_EVERY = 0.45
local PLAYER_HP = 3
-- Seconds (of battle time) between the last fall and the outcome, so that the last hit is seen.
local END_PAUSE = 0.8
local NUMBER_SECONDS = 0.8

local Battle = class("Battle")

-- The one UI camera of the game: made on the first battle and registered once, since every registration
-- starts a new list of base cameras. The game's main camera becomes a base camera it can return to.
local function uiCamera()
    local go = Engine.SceneManager.Find("UI Camera")
    if go then
        return go:GetComponent(Engine.Camera)
    end
    go = Engine.SceneObject("UI Camera")
    go.Layer = UI_LAYER
    local cam = go:AddComponent(Engine.Camera)
    cam.Orthographic = true
    cam.CullingMask = 1 << UI_LAYER
    cam.ClearFlags = Engine.CameraClearFlags.Depth
    cam.Depth = 10
    Orvik.AutoCameraStack.SetUICamera(cam)
    local main = Engine.Camera.Main
    if main and not main.SceneObject:GetComponent(Orvik.AutoCameraStack) then
        main.SceneObject:AddComponent(Orvik.AutoCameraStack)
    end
    return cam
end

Battle.uiCamera = uiCamera

-- stage: an entry of game.battle.stages (the first when nil); listener: onHit(battle) after every hit, onEnd(outcome)
-- once (see Battle:outcome); both optional.
function Battle:ctor(stage, listener)
    self.stage = stage or stages.get(1)
    self.listener = listener or {}
    self.units = {}
    self.bullets = {}
    self.effects = {}
    self.turn = 0
    self.clock = 0
    self.numbers = {}
    self.hits = 0
    self.ready = false
    self.over = false
    self.ended = false
    self.sinceOver = 0
end

function Battle:start()
    self.uiCamera = uiCamera()
    local game = Engine.SceneManager.Find("Game")
    local world = Orvik.SyncAddressable.Instantiate(WORLD, game and game.Transform or nil)
    self.world = world
    local root = world.Transform
    self.formation = root:Find("Formation"):GetComponent(Orvik.SetBattlePos)
    self.background = root:Find("Background"):GetComponent(Orvik.ParallaxLayers)
    self.rig = root:Find("Background/CameraRig")
    self.camera = root:Find("Background/CameraRig/BattleRefCam"):GetComponent(Engine.Camera)
    self.focus = root:Find("Focus")
    self.bulletRoot = root:Find("Bullets")

    local sprites = art.get()
    local walk = root:SelfAndAllChildren():GetEnumerator()
    while walk:MoveNext() do
        local t = walk.Current
        local renderer = t.SceneObject:GetComponent(Engine.SpriteRenderer)
        if renderer then
            renderer.Sprite = t.SceneObject.Name == "Sky" and sprites.sky
                or t.SceneObject.Name == "Unit" and sprites.unit or sprites.square
        end
    end
    local enemyColour = self.stage.colour and skin.hex(self.stage.colour)
    for side, prefix in pairs({ left = "left_", right = "right_" }) do
        local count = side == "right" and self.stage.enemies or 9
        for i = 1, 9 do
            local anchor = root:Find("Formation/" .. prefix .. i)
            local unit = anchor and anchor:Find("Unit")
            if unit and i > count then
                unit.SceneObject:SetActive(false)
            elseif unit then
                local renderer = unit.SceneObject:GetComponent(Engine.SpriteRenderer)
                if side == "right" and enemyColour then
                    renderer.Color = enemyColour
                end
                local hp = side == "right" and self.stage.hp or PLAYER_HP
                self.units[#self.units + 1] = {
                    side = side, index = i, transform = unit, hp = hp, maxHp = hp,
                    renderer = renderer, colour = renderer.Color, flash = 0,
                }
            end
        end
    end
    -- The anchors are laid out before the background wakes, which then drops them to the floor.
    self.formation:Setup()
    self.step = function() self:update(Engine.Time.DeltaTime) end
    -- Listening before the world wakes puts this step ahead of the follow camera's in every frame.
    Orvik.LuaAdapter.UpdateEvent:Add(self.step)
    world:SetActive(true)
end

-- The units of a side (or of both) still standing.
function Battle:alive(side)
    local list = {}
    for _, u in ipairs(self.units) do
        if u.hp > 0 and (side == nil or u.side == side) then
            list[#list + 1] = u
        end
    end
    return list
end

-- How many units a side started with.
function Battle:size(side)
    local n = 0
    for _, u in ipairs(self.units) do
        n = n + (u.side == side and 1 or 0)
    end
    return n
end

-- Hit points left and in all of a side.
function Battle:health(side)
    local left, all = 0, 0
    for _, u in ipairs(self.units) do
        if u.side == side then
            left = left + math.max(0, u.hp)
            all = all + u.maxHp
        end
    end
    return left, all
end

-- What the battle came to: victory (the enemies fell), the hits, the player's units standing and in all, the stars
-- earned (none for a defeat; on a victory one, two with a third standing, three with two thirds) and the coins.
function Battle:outcome()
    local standing, all = #self:alive("left"), self:size("left")
    local victory = #self:alive("right") == 0 and standing > 0
    local stars = 0
    if victory then
        stars = standing * 3 >= all * 2 and 3 or standing * 3 >= all and 2 or 1
    end
    return {
        victory = victory, hits = self.hits, standing = standing, units = all, stars = stars,
        coins = self.hits * 2 + stars * 50,
    }
end

-- The point of the target that a bullet aims at.
local function hitPoint(target, hitPos)
    local p = target.transform.Position
    if hitPos == 2 then
        return p + Engine.Vector3(0, 1.2, 0)
    elseif hitPos == 1 then
        return p + Engine.Vector3(0, 0.1, 0)
    end
    return p + Engine.Vector3(0, 0.65, 0)
end

function Battle:fire(attacker, target)
    local sprites = art.get()
    local go = Engine.SceneObject("Bullet")
    go.Layer = self.world.Layer
    go.Transform:SetParent(self.bulletRoot, false)
    local artGo = Engine.SceneObject("Art")
    artGo.Layer = self.world.Layer
    artGo.Transform:SetParent(go.Transform, false)
    artGo.Transform:SetScaleXYZ(10, 0.08, 1)
    local r = artGo:AddComponent(Engine.SpriteRenderer)
    r.Sprite = sprites.path
    r.Color = attacker.side == "left" and Engine.Color(0.6, 0.9, 1, 1) or Engine.Color(1, 0.75, 0.4, 1)
    r.SortingOrder = 5
    local tracker = go:AddComponent(Orvik.BulletPathTracker)
    local from = attacker.transform.Position + Engine.Vector3(0, 0.75, 0)
    go.Transform.Position = from
    local to = hitPoint(target, tracker:GetBulletHitPos())
    self.bullets[#self.bullets + 1] = { go = go, tracker = tracker, from = from, to = to, target = target, travelled = 0,
        length = Engine.Vector3.Distance(from, to) }
end

function Battle:effect(at)
    local go = Engine.SceneObject("Hit")
    go.Layer = self.world.Layer
    go.Transform:SetParent(self.bulletRoot, false)
    go.Transform.Position = at
    local r = go:AddComponent(Engine.SpriteRenderer)
    r.Sprite = art.get().square
    r.SortingOrder = 6
    self.effects[#self.effects + 1] = { go = go, renderer = r, age = 0 }
end

-- A damage number over the point hit: gradient world text that rises and fades (see Battle:update).
function Battle:damageNumber(at, amount)
    local go = Engine.SceneObject("Damage")
    go.Layer = self.world.Layer
    go.Transform:SetParent(self.bulletRoot, false)
    local x = at.X + (math.random() - 0.5) * 0.3
    go.Transform.Position = Engine.Vector3(x, at.Y + 0.2, at.Z)
    local text = go:AddComponent(Engine.TextMesh)
    text.Text = "<b>" .. amount .. "</b>"
    text.FontSize = 0.65
    text.SortingOrder = 7
    local top, bottom = Engine.Color(1, 0.96, 0.45, 1), Engine.Color(1, 0.32, 0.18, 1)
    text.ColorGradient = Engine.VertexGradient(top, top, bottom, bottom)
    text.EnableVertexGradient = true
    self.numbers[#self.numbers + 1] = { go = go, text = text, from = go.Transform.Position, age = 0 }
end

function Battle:attack()
    self.turn = self.turn + 1
    local side = self.turn % 2 == 0 and "right" or "left"
    local attackers, targets = self:alive(side), self:alive(side == "left" and "right" or "left")
    if #attackers == 0 or #targets == 0 then
        return false
    end
    local attacker = attackers[(self.turn // 2) % #attackers + 1]
    local target = targets[(self.turn * 7) % #targets + 1]
    self:fire(attacker, target)
    -- The camera drifts towards the side that attacks.
    self.focusX = attacker.transform.Position.X * 0.35
    return true
end

function Battle:update(dt)
    if not Engine.SceneObject.Exists(self.world) then
        return
    end
    if not self.ready then
        if self.background.BaseDistance <= 0 then
            return
        end
        self.ready = true
        self.rig.SceneObject:GetComponent(Orvik.FollowTarget):Follow(self.focus, self.rig.Position)
        self.focusX = 0
    end
    self.clock = self.clock + dt
    if self.clock >= ATTACK_EVERY and not self.over then
        self.clock = self.clock - ATTACK_EVERY
        if not self:attack() then
            self.over = true
        end
    end
    local fx = self.focus.Position.X
    self.focus:SetX(fx + (self.focusX - fx) * math.min(1, dt * 2))

    for i = #self.bullets, 1, -1 do
        local b = self.bullets[i]
        b.travelled = b.travelled + BULLET_SPEED * dt
        local t = math.min(1, b.travelled / math.max(b.length, 0.001))
        -- The path stretches from the muzzle towards the target as the shot flies.
        b.tracker:Setup(Engine.Vector3.Lerp(b.from, b.to, t), math.floor(t * 3))
        if t >= 1 then
            Engine.SceneObject.Destroy(b.go)
            table.remove(self.bullets, i)
            self:land(b)
        end
    end
    for i = #self.effects, 1, -1 do
        local e = self.effects[i]
        e.age = e.age + dt
        local k = e.age / 0.3
        e.go.Transform:ScaleByXYZ(0.2 + k * 0.7)
        e.renderer.Color = Engine.Color(1, 0.95, 0.6, math.max(0, 1 - k))
        if k >= 1 then
            Engine.SceneObject.Destroy(e.go)
            table.remove(self.effects, i)
        end
    end
    for i = #self.numbers, 1, -1 do
        local n = self.numbers[i]
        n.age = n.age + dt
        local k = math.min(1, n.age / NUMBER_SECONDS)
        local rise = 1 - (1 - k) * (1 - k)
        n.go.Transform.Position = n.from + Engine.Vector3(0, 0.7 * rise, 0)
        n.text.Color = Engine.Color(1, 1, 1, 1 - k * k)
        if k >= 1 then
            Engine.SceneObject.Destroy(n.go)
            table.remove(self.numbers, i)
        end
    end
    for _, u in ipairs(self.units) do
        if u.flash > 0 then
            u.flash = u.flash - dt
            u.renderer.Color = u.flash > 0 and Engine.Color.White or u.colour
        end
    end
    -- Last: the listener may end the battle.
    if self.over and not self.ended then
        self.sinceOver = self.sinceOver + dt
        if self.sinceOver >= END_PAUSE then
            self.ended = true
            if self.listener.onEnd then
                self.listener.onEnd(self:outcome())
            end
        end
    end
end

-- A bullet at its target: a flash, a number, a point of damage to a unit still standing (a shot at one that fell
-- on the way only flashes). The side that loses its last unit ends the battle.
function Battle:land(b)
    self:effect(b.to)
    local target = b.target
    if target.hp <= 0 or self.over then
        return
    end
    target.hp = target.hp - 1
    target.flash = 0.15
    self.hits = self.hits + 1
    self:damageNumber(b.to, 1)
    if target.hp <= 0 then
        target.transform.SceneObject:SetActive(false)
        if #self:alive(target.side) == 0 then
            self.over = true
        end
    end
    if self.listener.onHit then
        self.listener.onHit(self)
    end
end

function Battle:setSpeed(factor)
    Orvik.TimeScale.TimeScale1(factor)
end

function Battle:togglePause()
    if Orvik.TimeScale.Locked then
        Orvik.TimeScale.UnlockTimeScale()
        return false
    end
    Orvik.TimeScale.LockTimeScale(0)
    return true
end

function Battle:toggleGrading()
    local on = not self.camera.RenderPostProcessing
    self.camera:EnablePostProcessing(on)
    return on
end

function Battle:toggleShadows()
    local on = not self.camera.RenderShadows
    self.camera:EnableRenderShadow(on)
    return on
end

-- Ends the battle: the world goes (its camera's stack hands the UI camera back), time runs normally again.
function Battle:close()
    if self.step then
        Orvik.LuaAdapter.UpdateEvent:Remove(self.step)
        self.step = nil
    end
    if Orvik.TimeScale.Locked then
        Orvik.TimeScale.UnlockTimeScale()
    end
    Orvik.TimeScale.TimeScale1(1)
    if self.world and Engine.SceneObject.Exists(self.world) then
        Engine.SceneObject.DestroyImmediate(self.world)
    end
    self.world = nil
end

return Battle
