-- The game's localisation table: texts carry a localisation id (`langId`) that the host looks up through
-- Engine.UI.Text.LangId2String; switching the language re-applies every text a screen hands to `refresh`.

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
    },
}

M.current = TEXT_LANG or "en"

local function lookup(id)
    local t = tables[M.current] or tables.en
    -- A missing id shows itself rather than nothing.
    return t[id] or tables.en[id] or ("#" .. id)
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

-- Switches the language and re-applies the given texts.
function M.set(code, texts)
    M.current = tables[code] and code or "en"
    M.refresh(texts)
end

function M.refresh(texts)
    for _, text in ipairs(texts) do
        text:MultiLangRefresh()
    end
end

M.install()

return M
