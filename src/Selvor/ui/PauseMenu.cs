/// <summary>The panels and labels a pause layout hands to the <see cref="PauseMenu"/>.</summary>
public sealed class PauseMenuRefs
{
    public required Node Overlay, MenuPanel, SettingsPanel;
    /// <summary>The start screen's way into the settings; gone once the run starts.</summary>
    public Node? StartSettingsButton;
    public required UiText VolumeText, MusicVolumeText, EffectsText, MusicText, FullScreenText, FrameRateText;
    /// <summary>The settings' line of which gamepad is connected.</summary>
    public UiText? GamepadText;
    public GameManager? GameManager;
}

/// <summary>
/// The pause overlay and the settings panel. Opening it pauses the world (the game stands still,
/// its analytics hear of the pause); Resume, Restart level and Quit close it again. The settings
/// panel is reached from here or from the start screen and edits the world's player settings,
/// which the host stores and puts into effect. It takes the screen's actions: pause toggles it,
/// a lost focus (or a pulled-out gamepad) opens it, up and down walk its buttons (a confirm then
/// presses the focused one). The settings show which gamepad is connected.
/// </summary>
public sealed class PauseMenu : ListeningBehaviour, IActionListener
{
    private Node overlay = null!;
    private Node menuPanel = null!;
    private Node settingsPanel = null!;
    private Node? startSettingsButton;
    private UiText volumeText = null!, musicVolumeText = null!, effectsText = null!, musicText = null!, fullScreenText = null!, frameRateText = null!;
    private UiText? gamepadText;
    private GameManager? gameManager;
    private bool settingsFromStart;
    private UiButton[] menuButtons = Array.Empty<UiButton>();
    private UiButton[] settingsButtons = Array.Empty<UiButton>();
    private int focus;

    /// <summary>The buttons the keyboard walks through (Up/Down), in order; the first of each is focused on opening.</summary>
    internal void BindKeyOrder(UiButton[] menu, UiButton[] settings)
    {
        menuButtons = menu;
        settingsButtons = settings;
    }

    /// <summary>Moves the keyboard's focus to the next (+1) or previous (−1) button of the showing panel.</summary>
    public void MoveFocus(int step)
    {
        if (!IsOpen) return;
        var list = settingsPanel.ActiveSelf ? settingsButtons : menuButtons;
        if (list.Length == 0) return;
        Focus(list, ((focus + step) % list.Length + list.Length) % list.Length);
    }

    private void Focus(UiButton[] list, int index)
    {
        foreach (var b in menuButtons) Mark(b, false);
        foreach (var b in settingsButtons) Mark(b, false);
        focus = index;
        if (index < list.Length) Mark(list[index], true);
    }

    // The focused button is the one Space presses; it stands out larger (the screen layer rings it too).
    private static void Mark(UiButton b, bool on)
    {
        b.KeyDefault = on;
        b.Node.LocalScale = on ? new Vector3(1.1f, 1.1f, 1f) : Vector3.One;
    }

    /// <summary>Takes the overlay's panels and labels (the pause layout's designer values).</summary>
    internal void Bind(PauseMenuRefs r)
    {
        overlay = r.Overlay;
        menuPanel = r.MenuPanel;
        settingsPanel = r.SettingsPanel;
        startSettingsButton = r.StartSettingsButton;
        volumeText = r.VolumeText;
        musicVolumeText = r.MusicVolumeText;
        effectsText = r.EffectsText;
        musicText = r.MusicText;
        fullScreenText = r.FullScreenText;
        frameRateText = r.FrameRateText;
        gamepadText = r.GamepadText;
        gameManager = r.GameManager;
    }

    public bool IsOpen => overlay.ActiveSelf;
    public bool SettingsShowing => overlay.ActiveSelf && settingsPanel.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        overlay.SetActive(false);
    }

    protected override ListenFrom ListensFrom => ListenFrom.Enable;
    protected override void Subscribe() => UiManager.OnGameStarted.Subscribe(HideStartButton);
    protected override void Unsubscribe() => UiManager.OnGameStarted.Unsubscribe(HideStartButton);

    private void HideStartButton() => startSettingsButton?.SetActive(false);

    /// <summary>The pause key: opens the menu, or closes whatever of it is showing.</summary>
    public void Toggle()
    {
        if (!IsOpen) Open();
        else if (SettingsShowing && !settingsFromStart) ShowMenu();
        else Resume();
    }

    /// <summary>Pauses and shows the menu (also on losing the window's focus); nothing if already open.</summary>
    public void Open()
    {
        if (IsOpen) return;
        settingsFromStart = false;
        overlay.SetActive(true);
        ShowMenu();
        World.Current.SetPaused(true);
    }

    public void Resume()
    {
        overlay.SetActive(false);
        World.Current.SetPaused(false);
    }

    public void RestartLevel()
    {
        Resume();
        if (gameManager.Alive()) gameManager!.RestartLevel();
        else Scenes.Load(Scenes.ActiveName);
    }

    public void Quit()
    {
        Resume();
        World.Current.Quit();
    }

    public void ShowSettings()
    {
        menuPanel.SetActive(false);
        settingsPanel.SetActive(true);
        Focus(settingsButtons, Math.Max(0, settingsButtons.Length - 1));
        Refresh();
    }

    /// <summary>The start screen's settings control: the panel alone, over the paused start screen.</summary>
    public void OpenSettingsFromStart()
    {
        if (!IsOpen)
        {
            overlay.SetActive(true);
            World.Current.SetPaused(true);
        }
        settingsFromStart = true;
        ShowSettings();
    }

    public void Back()
    {
        if (settingsFromStart) Resume();
        else ShowMenu();
    }

    private void ShowMenu()
    {
        settingsPanel.SetActive(false);
        menuPanel.SetActive(true);
        Focus(menuButtons, 0);
    }

    // ------------------------------------------------------------ settings

    private PlayerSettings Settings => World.Current.Settings;

    public void VolumeDown() => Change(s => s.Volume -= PlayerSettings.VolumeStep);
    public void VolumeUp() => Change(s => s.Volume += PlayerSettings.VolumeStep);
    public void MusicVolumeDown() => Change(s => s.MusicVolume -= PlayerSettings.VolumeStep);
    public void MusicVolumeUp() => Change(s => s.MusicVolume += PlayerSettings.VolumeStep);
    public void ToggleEffects() => Change(s => s.Effects = !s.Effects);
    public void ToggleMusic() => Change(s => s.Music = !s.Music);
    public void ToggleFullScreen() => Change(s => s.FullScreen = !s.FullScreen);
    public void ToggleFrameRate() => Change(s => s.ShowFrameRate = !s.ShowFrameRate);

    private void Change(Action<PlayerSettings> edit)
    {
        var s = Settings;
        edit(s);
        s.ApplyTo(World.Current.Audio);
        Refresh();
    }

    private void Refresh()
    {
        var s = Settings;
        volumeText.Text = Percent(s.Volume);
        musicVolumeText.Text = Percent(s.MusicVolume);
        OnOff(effectsText, s.Effects);
        OnOff(musicText, s.Music);
        OnOff(fullScreenText, s.FullScreen);
        OnOff(frameRateText, s.ShowFrameRate);
        if (gamepadText != null) gamepadText.Text = GamepadLine(World.Current.Gamepad.Name);
    }

    private const int LongestPadName = 40;

    /// <summary>The settings' gamepad line; a pad's long name is cut to fit the panel.</summary>
    internal static string GamepadLine(string? name)
    {
        if (name == null) return "No gamepad";
        if (name.Length > LongestPadName) name = name[..(LongestPadName - 3)].TrimEnd() + "...";
        return "Gamepad: " + name;
    }

    private static string Percent(float level) => UiManager.Num((int)MathF.Round(level * 100f)) + "%";

    /// <summary>Colours an on/off switch by its state (green on, grey off), not only its word.</summary>
    internal static readonly Color SwitchOn = new(0.22f, 0.7f, 0.34f, 1f);
    internal static readonly Color SwitchOff = new(0.36f, 0.38f, 0.44f, 1f);

    private static void OnOff(UiText text, bool on)
    {
        text.Text = on ? "ON" : "OFF";
        text.Color = on ? Color.White : Color.White.WithAlpha(0.7f);
        var back = text.Node.Parent?.GetComponent<UiImage>();
        if (back != null) back.Color = on ? SwitchOn : SwitchOff;
    }

    public bool OnAction(InputActions action)
    {
        switch (action)
        {
            case InputActions.Pause: Toggle(); return true;
            case InputActions.FocusLost: Open(); return true;
            case InputActions.MenuUp when IsOpen: MoveFocus(-1); return true;
            case InputActions.MenuDown when IsOpen: MoveFocus(1); return true;
            case InputActions.PadChanged: Refresh(); return true;
            // A confirm is the screen layer's tap on the focused button.
            default: return false;
        }
    }

    // Read by tests.
    internal Node Overlay => overlay;
    internal Node MenuPanel => menuPanel;
    internal Node SettingsPanel => settingsPanel;
    internal Node? StartSettingsButton => startSettingsButton;
}
