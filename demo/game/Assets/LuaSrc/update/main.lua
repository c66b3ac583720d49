-- The content update that runs before the game: read the built-in and cached resource versions, ask the content
-- server for its version, clear a cache older than the built-in content, point the content system at the server's
-- catalog, update the catalogs that changed, download the scripts and bundles still missing with a progress bar, then
-- start the game. When the update replaced scripts already running (this module's own), the Lua environment restarts
-- so the new ones run. A failure with the content on the device complete plays with it (offline when the server
-- cannot be reached); otherwise it shows its error and a retry button, and the content already loaded stays in use.
--
--   require('update.main').run(startGame)   -- the bootstrap forwards update() and onEvent() while it runs

local Orvik = Orvik
local Eval = Orvik.CatalogUrlEval
local Helper = Orvik.AddressableHelper
local Settings = Orvik.LaunchSettings
local screen = require 'update.screen'
local skin = require 'game.core.skin'

local M = {}

local SUCCEEDED, FAILED = 1, 2
local VERSION_TIMEOUT = 8
-- How long the offline notice stays on screen before the game starts.
local OFFLINE_NOTICE_SECONDS = 1.5
-- A downloaded text the game carries; loading it shows the downloaded content works.
local NEWS_KEY = "Downloads/news.txt"

local onDone = nil
local state = "idle"     -- idle, version, check, catalogs, download, news, offline, restarting, done, failed
local handle = nil       -- the content system's operation the current state waits for
local request = nil      -- the version request's id
local base = nil         -- the content server: scheme, host, port and any path prefix, without a trailing slash
local target = 0
local builtin, cached = 0, 0
local noticeLeft = 0

M.lastError = nil

local function release()
    if handle then
        handle:Release()
        handle = nil
    end
end

local function messageOf(h, what)
    local e = h.OperationException
    return "Failed to " .. what .. ": " .. (e and tostring(e.Message) or "unknown error")
end

-- Everything the loaded catalogs name is on the device: scripts and bundles.
local function contentComplete()
    local ok, scripts = pcall(Helper.GetScriptDownloadList)
    if not ok or scripts.Count > 0 then
        return false
    end
    local list = Helper.GetDownloadList()
    return list.Count == 0
end

local function localVersion()
    return math.max(builtin, cached)
end

local function stop(message)
    release()
    state = "failed"
    M.lastError = message
    screen.status("The content could not be updated.")
    screen.showError(message)
end

-- With the content on the device complete the game goes on with it, after a short notice; else the error stays.
local function fail(message, offline)
    print("content update failed: " .. message)
    -- The downloaded text is read from the device either way: failing to read it is no reason to try it again.
    if state == "news" or not contentComplete() then
        stop(message)
        return
    end
    release()
    M.lastError = message
    if offline then
        print("offline: playing with content version " .. localVersion() .. " on this device")
        screen.status("Offline: playing with the content on this device.")
    else
        print("playing with content version " .. localVersion() .. " on this device")
        screen.status("The content could not be updated: playing with the content on this device.")
    end
    state = "offline"
    noticeLeft = OFFLINE_NOTICE_SECONDS
end

local function finish(summary)
    release()
    state = "done"
    print(summary)
    screen.close()
    local done = onDone
    onDone = nil
    if done then
        done()
    end
end

local function loadNews()
    if not Helper.KeyExsit(NEWS_KEY) then
        finish("content ready: version " .. target)
        return
    end
    state = "news"
    handle = Helper.LoadAssetAsync(NEWS_KEY)
end

-- Once everything is on the device: drop what no catalog names any more, and restart when running scripts were replaced.
local function downloaded()
    local pruned = Helper.PruneBundleCache()
    if pruned > 0 then
        print("removed " .. pruned .. " cached file(s) no catalog names")
    end
    if Helper.LoadedScriptBundlesChanged() then
        print("scripts changed: restarting the Lua environment")
        state = "restarting"
        screen.close()
        onDone = nil
        Orvik.LuaAdapter.Restart()
        return
    end
    loadNews()
end

local function startDownload()
    -- Scripts first: the game requires them as soon as the update ends.
    local list = Helper.GetScriptDownloadList()
    list:AddRange(Helper.GetDownloadList())
    if list.Count == 0 then
        print("nothing to download")
        downloaded()
        return
    end
    -- The 64-bit total: GetDownloadList's own size is 32 bits wide and wraps for 2 GiB and more.
    local size = Helper.GetDownloadBytes(list)
    print(string.format("downloading %d bundles, %d bytes", list.Count, size))
    screen.status("Downloading new content…")
    screen.progress(0, size)
    state = "download"
    handle = Helper.DownloadDependenciesAsync(list, false)
end

local function onVersion(text)
    request = nil
    local server = math.tointeger(tonumber(text))
    if not server then
        fail("Failed to read the content version: the server answered '" .. tostring(text) .. "', which is no whole number.")
        return
    end
    print(string.format("content versions: built-in %d, cached %d, server %d", builtin, cached, server))
    if cached ~= 0 and cached < builtin then
        -- Downloads of an older program's content: the built-in content is newer, start from it.
        print("clearing cached content " .. cached .. ", older than the built-in " .. builtin)
        Eval.DeleteBundleCache()
        cached = 0
    end
    if server < builtin then
        finish("content ready: the built-in version " .. builtin .. " is newer than the server's " .. server)
        return
    end
    target = server
    Eval.DstResVersion = server
    Eval.ResDownloadPath = base
    screen.status("Checking the catalogs…")
    state = "check"
    handle = Helper.CheckForCatalogUpdates(false)
end

-- Starts (or restarts) the update from the version request.
local function begin()
    release()
    M.lastError = nil
    screen.hideError()
    screen.progress(0, 0)
    local url = Settings.Get(Settings.ContentUrl)
    if not url then
        finish("content update skipped: no content server")
        return
    end
    local ok, b, c = pcall(Eval.Init)
    if not ok then
        stop("Failed to read the resource versions: " .. tostring(b))
        print("content update failed: " .. M.lastError)
        return
    end
    builtin, cached = b, c
    base = url:gsub("/+$", "")
    state = "version"
    screen.status("Asking " .. base .. " for the content version…")
    local versionUrl = base .. "/api/version"
    request = Orvik.LuaHttp.Instance:Get(versionUrl, function(body)
        onVersion(body)
    end, function(err, code)
        request = nil
        fail("Failed to ask '" .. versionUrl .. "' for the content version (" .. tostring(code) .. "): " .. tostring(err), true)
    end, VERSION_TIMEOUT)
end

function M.run(startGame)
    onDone = startGame
    screen.open(M.retry)
    begin()
end

function M.retry()
    if state == "failed" then
        print("retrying the content update")
        begin()
    end
end

function M.state()
    return state
end

function M.update(delta)
    -- The screen's backdrop follows a turn or resize of the window.
    skin.fitCovers()
    if state == "offline" then
        noticeLeft = noticeLeft - (delta or 0)
        if noticeLeft <= 0 then
            target = localVersion()
            loadNews()
        end
        return
    end
    if not handle or not handle.IsDone then
        if state == "download" and handle then
            local s = handle:GetDownloadStatus()
            screen.progress(s.DownloadedBytes, s.TotalBytes)
        end
        return
    end
    local h = handle
    if h.Status ~= SUCCEEDED then
        local what = ({ check = "check the catalogs", catalogs = "update the catalogs", download = "download the content",
            news = "load '" .. NEWS_KEY .. "'" })[state] or state
        fail(messageOf(h, what))
        return
    end
    if state == "check" then
        local ids = h.Result
        handle = nil
        if ids.Count > 0 then
            print("updating " .. ids.Count .. " catalog(s)")
            state = "catalogs"
            handle = Helper.UpdateCatalogs(ids, false)
            h:Release()
        else
            h:Release()
            print("catalogs up to date")
            startDownload()
        end
    elseif state == "catalogs" then
        release()
        startDownload()
    elseif state == "download" then
        local s = h:GetDownloadStatus()
        screen.progress(s.TotalBytes, s.TotalBytes)
        print("downloaded " .. s.TotalBytes .. " bytes")
        release()
        downloaded()
    elseif state == "news" then
        local news = h.Result
        local line = news and tostring(news.Text):match("[^\n]*") or ""
        print("news: " .. line)
        finish("content ready: version " .. target)
    end
end

-- Back quits while the update runs, as it does in the game.
function M.onEvent(eventId)
    return false
end

function M.onQuit()
    if request then
        Orvik.LuaHttp.Instance:CancelCallback(request)
        request = nil
    end
    release()
    screen.close()
end

return M
