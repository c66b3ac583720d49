-- Connects the UI components injected into a Lua-bound screen to functions of its module table, by the injection
-- key: a button injected as `btnOpen` calls `onClick_btnOpen(self)`, an input field `nameInput` calls
-- `onEndEdit_nameInput(self, text)` and `onValueChanged_nameInput(self, text)`, a drop-down `quality` calls
-- `onValueChanged_quality(self, index)`. Only functions the module defines are connected. `unbind` removes what was
-- connected, so a closed screen leaves no callback behind in the host. Buttons also get the skin's press feedback
-- (game.core.skin), removed with the rest.

local M = {}

local UI = Engine.UI

-- Keyed by the component's class, which is what the host passes as the component type.
local handlers = {
    [UI.Button] = { { "OnClick", "onClick_" } },
    [UI.InputField] = { { "OnEndEdit", "onEndEdit_" }, { "OnValueChanged", "onValueChanged_" } },
    [UI.Dropdown] = { { "OnValueChanged", "onValueChanged_" } },
}

local names = { [UI.Button] = "Button", [UI.InputField] = "InputField", [UI.Dropdown] = "Dropdown" }

-- "Button", "InputField" or "Dropdown" for the classes the binder connects, else nil.
function M.kindOf(componentType)
    return names[componentType]
end

local function connect(module, component, eventName, fnName)
    local fn = module[fnName]
    if type(fn) ~= "function" then
        return
    end
    local event = component[eventName]
    event:AddListener(function(...)
        return module[fnName](module, ...)
    end)
    M.track(module, event)
end

-- Makes an event's listeners the module's: unbind(module) removes them all.
function M.track(module, event)
    local events = rawget(module, "__uiEvents")
    if not events then
        events = {}
        rawset(module, "__uiEvents", events)
    end
    events[#events + 1] = event
end

function M.bind(module, component, componentType, indexKey)
    local list = handlers[componentType]
    if not list then
        return
    end
    for _, h in ipairs(list) do
        connect(module, component, h[1], h[2] .. indexKey)
    end
    if componentType == UI.Button then
        require("game.core.skin").pressFeedback(component, module)
    end
end

-- The events belong to the screen's own components, so every listener on them is the screen's.
function M.unbind(module)
    local events = rawget(module, "__uiEvents")
    if not events then
        return
    end
    for _, event in ipairs(events) do
        event:RemoveAllListeners()
    end
    rawset(module, "__uiEvents", nil)
end

return M
