-- The game's localisation table: template texts carry a localisation id (`langId`) that the host looks up through
-- Engine.UI.Text.LangId2String; texts the scripts build take theirs from `text`, keyed by an id or by the English
-- phrase itself. The language is one of the player's settings (game.ui.settings_store): the saved one applies from
-- the start (a development run may force one with TEXT_LANG), and `set` keeps the choice and tells every listener.
--
--   lang.text("Settings")                 -- "设置" while Chinese is on; an unknown phrase comes back as it is
--   local stop = lang.listen(function(code) ... end)   -- re-label on a switch; stop() when the screen goes
--   lang.set("ja", { text1, text2 })      -- switch, save, re-apply those texts and tell the listeners

local store = require("game.ui.settings_store")

local M = {}

M.codes = { "en", "zh", "ja" }
M.names = { "English", "中文", "日本語" }

local tables = {
    en = {
        [1] = "<b>Text</b>",
        [2] = "Language",
        -- Words with spaces wrap at the spaces; the line-start rule is for texts without them.
        [3] = "Closing marks never begin a line.",
        [4] = "Without the rule",
        [5] = "With the rule",
        [6] = "<color=#F4D03F>Mira</color>: I found 5<quad img=coin size=22 width=1 /> and a gem<quad img=gem size=22 width=1 />! "
            .. "<a href=dialog><color=#5DADE2>Open the dialog</color></a>\n"
            .. "<color=#58D68D>Rook</color>: Check the <a href=safearea><color=#5DADE2>safe area</color></a> on a notched phone.",
        [7] = "Tap a link.",
        [8] = "Close",
        [20] = "<b>Dialog</b>",
        [21] = "Tap the avatar.",
        [30] = "<b>Settings</b>",
        [31] = "Name",
        [32] = "Quality",
        [33] = "Language",
        [34] = "<i>Your name</i>",
        [40] = "<b>Chat</b>",
        [41] = "Send",
    },
    zh = {
        [1] = "<b>文本</b>",
        [2] = "语言",
        -- Ten characters fill a line, so the full stop would begin the second one.
        [3] = "我们明天去公园散步吧。你也一起来吗？",
        [4] = "不加规则",
        [5] = "加上规则",
        [6] = "<color=#F4D03F>米拉</color>：我找到了5<quad img=coin size=22 width=1 />和一颗宝石<quad img=gem size=22 width=1 />！"
            .. "<a href=dialog><color=#5DADE2>打开对话</color></a>\n"
            .. "<color=#58D68D>鲁克</color>：在刘海屏上看看<a href=safearea><color=#5DADE2>安全区域</color></a>。",
        [7] = "点一下链接。",
        [8] = "关闭",
        [20] = "<b>对话</b>",
        [21] = "点一下头像。",
        [30] = "<b>设置</b>",
        [31] = "名字",
        [32] = "画质",
        [33] = "语言",
        [34] = "<i>你的名字</i>",
        [40] = "<b>聊天</b>",
        [41] = "发送",
        ["Name: %s   Quality: %s"] = "名字：%s   画质：%s",
        ["Low"] = "低",
        ["Medium"] = "中",
        ["High"] = "高",
        ["connecting…"] = "连接中…",
        ["online as %s"] = "在线：%s",
        ["Welcome! Win :coin: in the %s and spend :gem: on your %s."] = "欢迎！在%s赢取:coin:，为%s花掉:gem:。",
        ["stages"] = "关卡",
        ["heroes"] = "英雄",
        ["%s is online."] = "%s在线。",
        ["System"] = "系统",
        ["Settings"] = "设置",
        ["Network"] = "网络",
        ["About"] = "关于",
        ["Heroes"] = "英雄",
        ["Stages"] = "关卡",
        ["Chat"] = "聊天",
        ["Battle"] = "战斗",
        ["Text"] = "文本",
        ["Hero"] = "英雄详情",
        ["Effects"] = "特效",
        ["Quit"] = "退出",
        ["Main menu"] = "主菜单",
        ["Pick a screen"] = "选择一个界面",
        ["%s opened"] = "%s已打开",
        ["%s closed"] = "%s已关闭",
    },
    ja = {
        [1] = "<b>テキスト</b>",
        [2] = "言語",
        [3] = "明日公園へ散歩に行く。一緒に行きませんか？",
        [4] = "ルールなし",
        [5] = "ルールあり",
        [6] = "<color=#F4D03F>ミラ</color>：コインを5<quad img=coin size=22 width=1 />と宝石<quad img=gem size=22 width=1 />を見つけた！"
            .. "<a href=dialog><color=#5DADE2>会話を開く</color></a>\n"
            .. "<color=#58D68D>ルーク</color>：ノッチのある画面で<a href=safearea><color=#5DADE2>セーフエリア</color></a>を見て。",
        [7] = "リンクをタップ。",
        [8] = "閉じる",
        [20] = "<b>会話</b>",
        [21] = "アバターをタップ。",
        [30] = "<b>設定</b>",
        [31] = "名前",
        [32] = "画質",
        [33] = "言語",
        [34] = "<i>あなたの名前</i>",
        [40] = "<b>チャット</b>",
        [41] = "送信",
        ["Name: %s   Quality: %s"] = "名前：%s   画質：%s",
        ["Low"] = "低",
        ["Medium"] = "中",
        ["High"] = "高",
        ["connecting…"] = "接続中…",
        ["online as %s"] = "オンライン：%s",
        ["Welcome! Win :coin: in the %s and spend :gem: on your %s."] = "ようこそ！%sで:coin:を稼いで、%sに:gem:を使おう。",
        ["stages"] = "ステージ",
        ["heroes"] = "ヒーロー",
        ["%s is online."] = "%sはオンラインです。",
        ["System"] = "システム",
        ["Settings"] = "設定",
        ["Network"] = "ネットワーク",
        ["About"] = "概要",
        ["Heroes"] = "ヒーロー",
        ["Stages"] = "ステージ",
        ["Chat"] = "チャット",
        ["Battle"] = "バトル",
        ["Text"] = "テキスト",
        ["Hero"] = "ヒーロー詳細",
        ["Effects"] = "エフェクト",
        ["Quit"] = "終了",
        ["Main menu"] = "メインメニュー",
        ["Pick a screen"] = "画面を選んでください",
        ["%s opened"] = "%sを開きました",
        ["%s closed"] = "%sを閉じました",
    },
}

local listeners = {}

local function known(code)
    return type(code) == "string" and tables[code] ~= nil
end

-- A development run's TEXT_LANG (debugable.lua) wins over the saved language; neither known: English.
M.current = known(TEXT_LANG) and TEXT_LANG or known(store.get().language) and store.get().language or "en"

-- The text of an id or an English phrase in the current language, else in English, else the key itself (a missing
-- id shows itself rather than nothing).
function M.text(key)
    local t = tables[M.current] or tables.en
    return t[key] or tables.en[key] or (type(key) == "string" and key or ("#" .. tostring(key)))
end

local function lookup(id)
    return M.text(id)
end

-- Installs the lookup; the host drops it again when the scripts' environment goes away.
function M.install()
    Engine.UI.Text.LangId2String = lookup
end

function M.indexOf(code)
    for i, c in ipairs(M.codes) do
        if c == code then
            return i
        end
    end
    return 1
end

-- Calls fn(code) after every switch; returns the function that stops it.
function M.listen(fn)
    listeners[fn] = true
    return function()
        listeners[fn] = nil
    end
end

-- Switches the language (an unknown code means English), keeps it in the settings, re-applies the given texts and
-- tells the listeners.
function M.set(code, texts)
    M.current = known(code) and code or "en"
    local settings = store.get()
    if settings.language ~= M.current then
        settings.language = M.current
        store.save()
    end
    M.refresh(texts or {})
    -- A listener may stop listening (its screen closing) while told: go over a copy.
    local told = {}
    for fn in pairs(listeners) do
        told[#told + 1] = fn
    end
    for _, fn in ipairs(told) do
        if listeners[fn] then
            fn(M.current)
        end
    end
end

function M.refresh(texts)
    for _, text in ipairs(texts) do
        text:MultiLangRefresh()
    end
end

M.install()

return M
