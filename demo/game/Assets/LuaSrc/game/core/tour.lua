-- A tour of the game's screens for reviewing layouts: each screen in turn is shown, checked and photographed, then
-- the game quits. A development run asks for it in the data folder's debugable.lua:
--
--   SCREEN_TOUR = { "login", "menu", "UI/Screens/settings_window.json", ... }
--
-- "update" is the content update screen (shown part-way, then on its error with Retry), "login" the login screen
-- (left through its Continue button), "menu" the main menu alone, anything else a window template opened through
-- game.core.windows. Each picture is saved as tour/<name>.png in the data folder.
-- The check prints one line per screen: "tour: <name> fits" or "tour: <name>: <object> is off the screen ..." for
-- every control or text whose rect leaves the screen (or, for controls, the safe area), so a layout that breaks
-- at some size or on a notched screen says where.

local windows = require("game.core.windows")

local UI = Engine.UI

local M = {}

-- Frames a screen is given to open, slide in and fill its lists before it is checked; then to fade out.
local SETTLE_FRAMES = 40
local CLOSE_FRAMES = 16
-- Rects may overhang by rounding.
local SLACK = 1

local steps = nil
local index = 0
local wait = 0
local phase = nil

local function nameOf(step)
    return step:match("([^/]+)%.json$") or step
end

-- The rect's corners in screen pixels (from the bottom-left), through the canvas's camera when it has one.
local function screenBounds(rect, camera)
    local b = rect:GetWorldBounds()
    local lo, hi = b.Min, b.Max
    if camera then
        lo = camera:WorldToScreenPoint(lo)
        hi = camera:WorldToScreenPoint(hi)
    end
    return math.min(lo.X, hi.X), math.min(lo.Y, hi.Y), math.max(lo.X, hi.X), math.max(lo.Y, hi.Y)
end

local function pathOf(transform, root)
    local parts = {}
    while transform and transform ~= root do
        table.insert(parts, 1, transform.SceneObject.Name)
        transform = transform.Parent
    end
    return table.concat(parts, "/")
end

-- Every active control and non-empty text under `root` that leaves its area; what scrolls inside a masked view
-- is left to the view.
local function audit(root, camera)
    local problems = {}
    local screen = Engine.Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height)
    local safe = Engine.Screen.SafeArea
    local function check(transform, area, what)
        local x0, y0, x1, y1 = screenBounds(transform, camera)
        if x1 - x0 < 1 or y1 - y0 < 1 then
            return
        end
        if x0 < area.X - SLACK or y0 < area.Y - SLACK or x1 > area.X + area.Width + SLACK or y1 > area.Y + area.Height + SLACK then
            problems[#problems + 1] = string.format("%s is off the %s (%.0f, %.0f)-(%.0f, %.0f)", pathOf(transform, root.Parent),
                what, x0, y0, x1, y1)
        end
    end
    local function walk(transform)
        local obj = transform.SceneObject
        if not obj.ActiveInHierarchy then
            return
        end
        if obj:GetComponent(UI.Selectable) then
            check(transform, safe, "safe area")
        else
            local text = obj:GetComponent(UI.Text)
            if text and text.Enabled and text.Value ~= "" then
                check(transform, screen, "screen")
            end
        end
        if obj:GetComponent(UI.RectMask) or obj:GetComponent(UI.ScrollRect) then
            return
        end
        for i = 0, transform.ChildCount - 1 do
            walk(transform:GetChild(i))
        end
    end
    walk(root)
    return problems
end

local function cameraOf(root)
    local canvas = root.SceneObject:GetComponentInParent(UI.Canvas)
    return canvas and canvas.WorldCamera or nil
end

local function report(name, root)
    local problems = root and audit(root, cameraOf(root)) or {}
    if #problems == 0 then
        print("tour: " .. name .. " fits")
    end
    for _, p in ipairs(problems) do
        print("tour: " .. name .. ": " .. p)
    end
    Engine.ScreenCapture.CaptureScreenshot("tour/" .. name .. ".png")
end

local function find(name)
    local obj = Engine.SceneManager.Find(name)
    return obj and obj.Transform or nil
end

function M.start(list)
    steps = list
    index = 0
    phase = "next"
    print("tour: " .. #list .. " screens at " .. Engine.Screen.Width .. "x" .. Engine.Screen.Height)
end

-- Called every frame by the game's update.
function M.update()
    if not steps then
        return
    end
    if wait > 0 then
        wait = wait - 1
        return
    end
    if phase == "next" then
        index = index + 1
        local step = steps[index]
        if not step then
            steps = nil
            print("tour: done")
            Engine.Application.Quit()
            return
        end
        if step == "update" then
            local update = require("update.screen")
            update.open(function() end)
            update.status("Downloading the content")
            update.progress(3 * 1024 * 1024, 8 * 1024 * 1024)
            update.showError("Failed to download the content: the connection was lost.")
            phase = "show"
        elseif step == "login" or step == "menu" then
            phase = "show"
        elseif windows.open(step) then
            phase = "show"
        else
            print("tour: " .. nameOf(step) .. " did not open")
        end
        wait = SETTLE_FRAMES
        return
    end
    local step = steps[index]
    local name = nameOf(step)
    if phase == "show" then
        if step == "update" then
            report(name, find("Update Screen"))
            phase = "leave"
        elseif step == "login" then
            local login = find("Login Screen")
            if not login then
                -- No sign-in here (the development editor): nothing to show.
                print("tour: login is not shown")
                phase = "next"
                return
            end
            report(name, login)
            phase = "leave"
        elseif step == "menu" then
            report(name, find("Main Menu"))
            phase = "next"
        else
            report(name, windows.count() > 0 and windows.top() or nil)
            phase = "close"
        end
        -- The picture is taken once this frame is drawn: leave the screen on the next.
        wait = 1
    elseif phase == "leave" and step == "update" then
        require("update.screen").close()
        phase = "next"
    elseif phase == "leave" then
        local login = find("Login Screen")
        if login then
            Orvik.LuaAdapter.GetLuaModule(login.SceneObject):onClick_btnContinue()
        end
        phase = "next"
        wait = SETTLE_FRAMES
    elseif phase == "close" then
        windows.closeTop()
        phase = "next"
        wait = CLOSE_FRAMES
    end
end

return M
