/*
 * Builds the node tree of the pause and settings screens in code and wires its buttons to one
 * PauseMenu component on the root. Build lays out the start-screen button, then the overlay with
 * the menu panel and settings panel inside it, and last hands the finished nodes to PauseMenu
 * through BindKeyOrder and Bind. The row helpers return the value texts and buttons they create,
 * so Build can pass them on without searching the tree. State changes happen in PauseMenu; the
 * code here only decides layout, colours and which handler each button calls.
 */
namespace Selvor.Content;

/// <summary>
/// The pause overlay of the gameplay scene: a dimmed screen that takes every tap, the menu
/// (resume, restart level, settings, quit), the settings panel, and a settings control on the
/// start screen. Built after the HUD so it draws over it and its buttons win the taps.
/// </summary>
public static class PausePrefab
{
    private static readonly Color Dim = new(0.04f, 0.05f, 0.08f, 0.62f);
    private static readonly Color Panel = new(0.12f, 0.14f, 0.2f, 0.94f);
    /// <summary>
    /// White at 8% opacity, so a row shows as a slightly lighter strip of the panel beneath: red
    /// 0.12 becomes about 0.19.
    /// </summary>
    private static readonly Color Row = new(1f, 1f, 1f, 0.08f);

    /// <summary>
    /// Each call makes a new tree whose root has no parent yet, so the caller must place it. A null
    /// gameManager is not checked here but passed on unchanged in the refs.
    /// </summary>
    public static Node Build(GameManager? gameManager)
    {
        var root = new Node("PauseMenu");
        root.AddComponent<Canvas>();
        // Added before any button, because the buttons take methods of this very instance as
        // handlers. Its node references can only follow at the end, once the nodes exist.
        var menu = root.AddComponent<PauseMenu>();

        // The start screen's way into the settings, at the top right (the wood counter's place, empty before the run).
        var startSettings = NodeKit.Rect(root, "StartSettings", new(1, 1), new(1, 1), new(-180, -150), new(300, 110));
        NodeKit.Image(startSettings, Palette.PanelDark, 0.5f);
        NodeKit.Text(startSettings, "Text", "SETTINGS", 48, Color.White, Vector2.Zero, new(280, 90));
        // This button hangs from the root, not the overlay, so hiding the overlay does not hide
        // it.
        Button(startSettings, menu.OpenSettingsFromStart);

        // Anchors in opposite corners with zero extra size make the overlay cover the whole
        // canvas.
        var overlay = NodeKit.Rect(root, "Overlay", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);
        NodeKit.Image(overlay, Dim, 0f);
        // Taps beside the menu's buttons land here and go nowhere, never on the game below.
        overlay.AddComponent<UiButton>().Focusable = false;

        var menuPanel = NodeKit.Rect(overlay, "Menu", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(760, 1020));
        NodeKit.Image(menuPanel, Panel, 0.12f);
        NodeKit.Text(menuPanel, "Title", "PAUSED", 110, Palette.Gold, new(0, 390), new(700, 140));
        // Buttons sit 180 apart and are 150 high, leaving gaps of 30. The array runs from top to
        // bottom, and BindKeyOrder receives it in that order.
        var menuButtons = new[]
        {
            MenuButton(menuPanel, "Resume", "RESUME", new(0, 190), Palette.Green, menu.Resume),
            MenuButton(menuPanel, "Restart", "RESTART LEVEL", new(0, 10), Palette.Blue, menu.RestartLevel),
            MenuButton(menuPanel, "Settings", "SETTINGS", new(0, -170), Palette.WoodBrown, menu.ShowSettings),
            MenuButton(menuPanel, "Quit", "QUIT", new(0, -350), Palette.Red, menu.Quit),
        };

        var settings = NodeKit.Rect(overlay, "SettingsPanel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(900, 1420));
        NodeKit.Image(settings, Panel, 0.1f);
        NodeKit.Text(settings, "Title", "SETTINGS", 100, Palette.Gold, new(0, 620), new(860, 130));

        // Rows step down by 160 from 410 to -390; at 130 high they leave gaps of 30. Another row
        // needs a taller panel or a smaller step, since Back's top edge is at -495 and the last
        // row ends at -455.
        var (volumeText, downButton, upButton) = Level(settings, "Volume", "VOLUME", 410, menu.VolumeDown, menu.VolumeUp);
        var (musicVolumeText, musicDownButton, musicUpButton) = Level(settings, "MusicVolume", "MUSIC LEVEL", 250, menu.MusicVolumeDown, menu.MusicVolumeUp);
        var (effectsText, effectsButton) = Toggle(settings, "Effects", "EFFECTS", 90, menu.ToggleEffects);
        var (musicText, musicButton) = Toggle(settings, "Music", "MUSIC", -70, menu.ToggleMusic);
        var (fullText, fullButton) = Toggle(settings, "FullScreen", "FULL SCREEN", -230, menu.ToggleFullScreen);
        var (fpsText, fpsButton) = Toggle(settings, "FrameRate", "FRAME RATE", -390, menu.ToggleFrameRate);

        var back = MenuButton(settings, "Back", "BACK", new(0, -570), Palette.Green, menu.Back);
        // Which build this is, for a player's bug report.
        NodeKit.Text(settings, "Version", GameVersion.Line, 32, new Color(1f, 1f, 1f, 0.55f), new(0, -680), new(860, 44));
        // Which gamepad the game hears, if any, between the title and the first row.
        var gamepadText = NodeKit.Text(settings, "Gamepad", "", 36, new Color(1f, 1f, 1f, 0.7f), new(0, 510), new(860, 50));
        // The second list follows the screen: rows from top to bottom, minus before plus, Back
        // last. A new or moved row must change here too.
        menu.BindKeyOrder(menuButtons, new[] { downButton, upButton, musicDownButton, musicUpButton, effectsButton, musicButton, fullButton, fpsButton, back });

        // The two panels share the overlay's centre, so only one may show at a time; the tree
        // starts with the menu on and the settings off.
        overlay.SetActive(true);
        settings.SetActive(false);
        menu.Bind(new PauseMenuRefs
        {
            Overlay = overlay,
            MenuPanel = menuPanel,
            SettingsPanel = settings,
            StartSettingsButton = startSettings,
            VolumeText = volumeText,
            MusicVolumeText = musicVolumeText,
            EffectsText = effectsText,
            MusicText = musicText,
            FullScreenText = fullText,
            FrameRateText = fpsText,
            GamepadText = gamepadText,
            GameManager = gameManager,
        });
        return root;
    }

    private static UiButton MenuButton(Node parent, string name, string label, Vector2 pos, Color color, Action action)
    {
        var node = NodeKit.Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), pos, new(600, 150));
        NodeKit.Image(node, color, 0.5f);
        NodeKit.Text(node, "Text", label, 66, Color.White, Vector2.Zero, new(580, 120));
        return Button(node, action);
    }

    private static Node SettingRow(Node parent, string name, string label, float y)
    {
        var row = NodeKit.Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, y), new(800, 130));
        NodeKit.Image(row, Row, 0.4f);
        var text = NodeKit.Text(row, "Label", label, 56, Color.White, new(40, 0), new(420, 90), anchor: new(0, 0.5f));
        // With the pivot on the left edge, x = 40 is where the label starts, so it spans 40 to
        // 460. A centred pivot would start it at -170, outside the row.
        text.Node.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        text.Align = TextAlign.Left;
        return row;
    }

    /// <summary>A row with a level between a minus and a plus button.</summary>
    private static (UiText value, UiButton down, UiButton up) Level(Node parent, string name, string label, float y, Action lower, Action raise)
    {
        // The controls are placed from the row's right edge: in a row 800 wide, minus is centred
        // at 470, the value at 610 and plus at 740.
        var row = SettingRow(parent, name, label, y);
        var down = NodeKit.Rect(row, "Down", new(1, 0.5f), new(1, 0.5f), new(-330, 0), new(110, 110));
        NodeKit.Image(down, Palette.Blue, 0.5f);
        NodeKit.Text(down, "Text", "-", 80, Color.White, Vector2.Zero, new(100, 100));
        var value = NodeKit.Text(row, "Value", "", 60, Color.White, new(-190, 0), new(160, 90), anchor: new(1, 0.5f));
        var up = NodeKit.Rect(row, "Up", new(1, 0.5f), new(1, 0.5f), new(-60, 0), new(110, 110));
        NodeKit.Image(up, Palette.Blue, 0.5f);
        NodeKit.Text(up, "Text", "+", 80, Color.White, Vector2.Zero, new(100, 100));
        return (value, Button(down, lower), Button(up, raise));
    }

    private static (UiText value, UiButton button) Toggle(Node parent, string name, string label, float y, Action action)
    {
        var row = SettingRow(parent, name, label, y);
        var button = NodeKit.Rect(row, "Switch", new(1, 0.5f), new(1, 0.5f), new(-130, 0), new(220, 110));
        NodeKit.Image(button, Palette.Blue, 0.5f);
        // Starts blank and is returned to the caller, as the current setting is not known here.
        var value = NodeKit.Text(button, "Value", "", 56, Color.White, Vector2.Zero, new(200, 90));
        return (value, Button(button, action));
    }

    /// <summary>
    /// Gives a node its click action and the shared tap sound. The overlay's tap blocker skips this
    /// helper, so it gets neither.
    /// </summary>
    private static UiButton Button(Node node, Action action)
    {
        var b = node.AddComponent<UiButton>();
        b.OnClick = action;
        b.ClickCue = SoundCues.Tap;
        return b;
    }
}
