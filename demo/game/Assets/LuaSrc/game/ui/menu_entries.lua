-- The main menu's entries, in order: the button's title and the window template it opens.
-- A new screen is one more line here.
return {
    { title = "Settings", address = "UI/Screens/settings_window.json" },
    { title = "Network", address = "UI/Screens/net_panel.json" },
    { title = "About", address = "UI/Screens/about_window.json" },
    { title = "Heroes", address = "UI/Screens/heroes_window.json" },
    { title = "Stages", address = "UI/Screens/stages_window.json" },
    { title = "Chat", address = "UI/Screens/chat_window.json" },
    { title = "Battle", address = "UI/Screens/battle.json" },
    { title = "Text", address = "UI/Screens/text_window.json" },
    { title = "Hero", address = "UI/Screens/hero_detail_window.json" },
    { title = "Effects", address = "UI/Screens/effects_window.json" },
}
